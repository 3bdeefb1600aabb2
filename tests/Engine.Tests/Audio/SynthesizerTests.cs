/*
 * Renders small recipes with Synthesizer and measures the samples, since the exact waveform is not
 * pinned. Samples turns a clip into floats, from which PitchBetween, Peak and Brightness each draw
 * one figure to compare with a range or with another render. The last tests cover the SoundBank
 * that collects clips and the WaveFile that writes one out. The seed passed to Render is fixed in
 * each test, so noise comes out the same in every run.
 */
using Hookline.Engine.Audio;

namespace Hookline.Engine.Tests.Audio;

/// <summary>What the synthesiser makes of small recipes: pitch, slides, envelopes, filters, loudness and seeds.</summary>
public sealed class SynthesizerTests
{
    private static SoundRecipe OneLayer(SoundLayer layer, float volume = 0.8f) => new("test", volume, true, [layer]);

    private static float[] Samples(SoundClip clip)
    {
        var samples = new float[clip.Samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            // Dividing by the largest short maps full scale to 1, so the results can be compared
            // directly with a recipe's volume.
            samples[i] = clip.Samples[i] / (float)short.MaxValue;
        }

        return samples;
    }

    // Upward zero crossings per second over [from, to) seconds: the pitch of a plain tone.
    private static float PitchBetween(float[] samples, float from, float to)
    {
        // Counting whole crossings limits the precision: one crossing more or less is 2.5 Hz over
        // a 0.4 s window but 12.5 Hz over 0.08 s. The ranges in the tests have to be wider than
        // that.
        int first = (int)(from * Synthesizer.SampleRate);
        int last = (int)(to * Synthesizer.SampleRate);
        int crossings = 0;
        for (int i = first + 1; i < last; i++)
        {
            // Strict on one side only, so a sample of exactly 0 on the way up is counted once and
            // not twice.
            if (samples[i - 1] < 0f && samples[i] >= 0f)
            {
                crossings++;
            }
        }

        return crossings / (to - from);
    }

    private static float Peak(float[] samples)
    {
        float peak = 0f;
        foreach (float s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    // How much neighbouring samples differ against how loud the sound is: grows with the high end.
    private static float Brightness(float[] samples)
    {
        double difference = 0;
        double level = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            float d = samples[i] - samples[i - 1];
            difference += d * d;
            level += samples[i] * samples[i];
        }

        // Dividing by the level cancels out loudness: doubling every sample doubles both roots. A
        // silent clip would give 0 / 0, which is not a number, so the input must contain sound.
        return (float)System.Math.Sqrt(difference / level);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    public void Tone_SoundsAtItsPitch_AndSlidesFromOnePitchToTheOther(Waveform wave)
    {
        float[] steady = Samples(Synthesizer.Render(OneLayer(new SoundLayer { Wave = wave, Length = 0.5f, FromHz = 440f, ToHz = 440f, Envelope = new Envelope(0.01f, 0f, 1f, 0.01f) }), 1));
        float[] slide = Samples(Synthesizer.Render(OneLayer(new SoundLayer { Wave = wave, Length = 1f, FromHz = 200f, ToHz = 800f, Envelope = new Envelope(0.01f, 0f, 1f, 0.01f) }), 1));

        Assert.InRange(PitchBetween(steady, 0.05f, 0.45f), 430f, 450f);
        // Evenly in musical steps: two octaves up over the second, so one octave at its middle.
        Assert.InRange(PitchBetween(slide, 0.02f, 0.1f), 190f, 230f);
        // An even slide in musical steps is 200 * 4^t, which is 400 Hz at half a second. A slide
        // even in hertz would be at 500 there and fall outside the range.
        Assert.InRange(PitchBetween(slide, 0.46f, 0.54f), 370f, 430f);
        Assert.InRange(PitchBetween(slide, 0.9f, 0.98f), 720f, 800f);
    }

    [Theory]
    [InlineData(0.1f, 0.5f)]
    [InlineData(50f, 0.5f)]
    [InlineData(1f, 3f)]
    public void Mix_IsBroughtToTheRecipesPeak_WhateverTheLayerGains_AndNeverAboveTheHeadroom(float gain, float volume)
    {
        // Gains of 0.1 and 50 must both end at the volume of 0.5, because the finished mix is
        // scaled to the recipe's peak. A volume of 3 cannot be reached and stops at MaxPeak.
        SoundRecipe recipe = new("loud", volume, true,
        [
            new SoundLayer { Wave = Waveform.Square, Length = 0.3f, FromHz = 220f, ToHz = 220f, Gain = gain, Envelope = new Envelope(0.01f, 0f, 1f, 0.05f) },
            new SoundLayer { Wave = Waveform.Saw, Length = 0.3f, FromHz = 330f, ToHz = 330f, Gain = gain, Envelope = new Envelope(0.01f, 0f, 1f, 0.05f) },
        ]);

        float peak = Peak(Samples(Synthesizer.Render(recipe, 7)));

        Assert.Equal(MathF.Min(volume, Synthesizer.MaxPeak), peak, 2);
    }

    [Fact]
    public void Clip_StartsAndEndsOnSilence_EvenWhenItsLayerHasNoAttackOrRelease()
    {
        // A square wave with no attack or release is the hardest case: without the forced ramp it
        // would jump straight to its peak of 0.8.
        SoundClip clip = Synthesizer.Render(OneLayer(new SoundLayer { Wave = Waveform.Square, Length = 0.2f, FromHz = 300f, ToHz = 300f, Envelope = new Envelope(0f, 0f, 1f, 0f) }), 3);
        float[] samples = Samples(clip);

        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);
        // The first and last millisecond ramp: no step anywhere near full scale at either edge.
        int ms = Synthesizer.SampleRate / 1000;
        // One loop walks inwards from both edges: at i = 1 it compares samples 0 and 1, and the
        // last two samples.
        for (int i = 1; i < ms; i++)
        {
            Assert.True(MathF.Abs(samples[i] - samples[i - 1]) < 0.05f, $"a step at sample {i}");
            Assert.True(MathF.Abs(samples[^i] - samples[^(i + 1)]) < 0.05f, $"a step {i} samples from the end");
        }
    }

    /// <summary>
    /// The sound lasts 1 s. In the third row attack and decay are over after 0.3 s, so 0.4 s is on
    /// the sustain level. In the last row the release starts at 0.8 s and is half done at 0.9 s;
    /// the level of 0.25 is 0.5 squared, so the release falls along a curve and not a straight
    /// line.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 1f)]
    [InlineData(0.1f, 0f, 1f, 0f, 0.05f, 0.5f)]
    [InlineData(0.1f, 0.2f, 0.4f, 0f, 0.4f, 0.4f)]
    [InlineData(0f, 0f, 1f, 0.2f, 0.9f, 0.25f)]
    public void Envelope_RisesDecaysToItsSustainAndReleases_AndIsSilentAtBothEnds(float attack, float decay, float sustain, float release, float at, float expected)
    {
        var envelope = new Envelope(attack, decay, sustain, release);

        Assert.Equal(expected, envelope.LevelAt(at, 1f), 3);
        // Both ends must be silent in every row, even where attack and release are 0.
        Assert.Equal(0f, envelope.LevelAt(0f, 1f));
        Assert.Equal(0f, envelope.LevelAt(1f, 1f));
    }

    [Theory]
    [InlineData(FilterMode.LowPass, 400f, false)]
    [InlineData(FilterMode.HighPass, 6000f, true)]
    public void Filter_DarkensOrThinsNoise_AgainstTheSameNoiseUnfiltered(FilterMode mode, float cutoff, bool brighter)
    {
        var noise = new SoundLayer { Wave = Waveform.Noise, Length = 0.3f, Envelope = new Envelope(0.01f, 0f, 1f, 0.01f) };
        float plain = Brightness(Samples(Synthesizer.Render(OneLayer(noise), 11)));
        // The same seed gives the same noise, and the copy changes only the filter, so any
        // difference in brightness comes from it. Equal start and end cutoffs keep the filter from
        // sweeping.
        float filtered = Brightness(Samples(Synthesizer.Render(OneLayer(noise with { Filter = mode, CutoffFromHz = cutoff, CutoffToHz = cutoff }), 11)));

        Assert.Equal(brighter, filtered > plain);
        // Asks for a change of more than a tenth, so a filter that does almost nothing cannot pass
        // by a tiny difference in the right direction.
        Assert.True(MathF.Abs(filtered - plain) > 0.1f * plain, $"plain {plain}, filtered {filtered}");
    }

    [Fact]
    public void Noise_IsTheSameForOneSeed_AndDifferentForAnother()
    {
        SoundRecipe recipe = OneLayer(new SoundLayer { Wave = Waveform.Noise, Length = 0.1f, Filter = FilterMode.BandPass, CutoffFromHz = 500f, CutoffToHz = 3000f });

        // The samples are compared by content. The cutoff sweep is part of the recipe, so the
        // check covers a moving filter as well as the noise source.
        short[] first = Synthesizer.Render(recipe, 42).Samples;
        short[] again = Synthesizer.Render(recipe, 42).Samples;
        short[] other = Synthesizer.Render(recipe, 43).Samples;

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void Bank_KeepsRecipeOrder_FindsByName_AndRefusesTwoRecipesOfOneName()
    {
        var tone = new SoundLayer { Length = 0.05f };
        SoundBank bank = SoundBank.Render([new SoundRecipe("a", 0.5f, true, [tone]), new SoundRecipe("b", 0.5f, false, [tone])], 1);

        Assert.Equal(["a", "b"], bank.Clips.Select(c => c.Name));
        // A clip's index is its place in the recipe list, so reordering recipes changes the
        // numbers by which sounds are played.
        Assert.Equal([0, 1], bank.Clips.Select(c => c.Index));
        Assert.Same(bank.Clips[1], bank.Find("b"));
        Assert.Null(bank.At(2));
        Assert.Null(bank.At(-1));
        Assert.Null(bank.Find("c"));
        // A lookup by name could only ever return one of two clips with the same name, so the bank
        // throws on rendering and names the duplicate.
        ArgumentException error = Assert.Throws<ArgumentException>(() => SoundBank.Render([new SoundRecipe("a", 0.5f, true, [tone]), new SoundRecipe("a", 0.5f, true, [tone])], 1));
        Assert.Contains("'a'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void WaveFile_HoldsTheClipsSamplesBehindA44ByteHeader()
    {
        SoundClip clip = Synthesizer.Render(OneLayer(new SoundLayer { Length = 0.01f }), 1);
        using var stream = new MemoryStream();

        WaveFile.Write(stream, clip);

        byte[] bytes = stream.ToArray();
        // Each sample takes two bytes on a single channel, so an extra header chunk or a second
        // channel would change this length.
        Assert.Equal(44 + (2 * clip.Samples.Length), bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // In the plain 44-byte WAV header the sample rate is the four-byte number at offset 24.
        Assert.Equal(Synthesizer.SampleRate, BitConverter.ToInt32(bytes, 24));
        // Reads the middle sample back. The halving rounds down before the doubling, so the offset
        // stays on a sample boundary: with 441 samples it is 44 + 440, the start of sample 220.
        Assert.Equal(clip.Samples[clip.Samples.Length / 2], BitConverter.ToInt16(bytes, 44 + clip.Samples.Length / 2 * 2));
    }
}
