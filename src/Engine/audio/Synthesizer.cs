namespace Hookline.Engine.Audio;

/// <summary>
/// Renders <see cref="SoundRecipe"/>s into samples: each layer's waveform with its pitch slide and
/// vibrato, through its filter, under its envelope, mixed; the mix is brought to the recipe's peak and
/// faded over its first and last milliseconds, so that no clip clips or clicks. Noise is seeded from
/// the seed and the layer, so a seed always gives the same samples.
/// </summary>
public static class Synthesizer
{
    /// <summary>The sample rate every clip is rendered at.</summary>
    public const int SampleRate = 44100;

    /// <summary>The highest peak a recipe may ask for: a little headroom below full scale.</summary>
    public const float MaxPeak = 0.9f;

    private const float EdgeFadeSeconds = 0.003f;

    // A sliding cutoff is re-tuned every so many samples: far finer than the ear follows.
    private const int FilterTuneEvery = 16;

    /// <summary>Renders one recipe into a clip at <paramref name="index"/> of a bank.</summary>
    public static SoundClip Render(SoundRecipe recipe, uint seed, int index = 0)
    {
        float[] mix = new float[FrameCount(recipe)];
        for (int i = 0; i < recipe.Layers.Count; i++)
        {
            AddLayer(mix, recipe.Layers[i], seed ^ (uint)((i + 1) * 0x85EBCA6B));
        }

        FadeEdges(mix);
        float peak = Peak(mix);
        float gain = peak > 0f ? MathF.Min(recipe.Volume, MaxPeak) / peak : 0f;
        var samples = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++)
        {
            samples[i] = (short)MathF.Round(System.Math.Clamp(mix[i] * gain, -1f, 1f) * short.MaxValue);
        }

        return new SoundClip(recipe.Name, index, SampleRate, samples, recipe.FollowsTimeScale);
    }

    private static int FrameCount(SoundRecipe recipe)
    {
        float end = 0f;
        foreach (SoundLayer layer in recipe.Layers)
        {
            end = MathF.Max(end, layer.Start + layer.Length);
        }

        return System.Math.Max(1, (int)MathF.Ceiling(end * SampleRate));
    }

    private static void AddLayer(float[] mix, SoundLayer layer, uint seed)
    {
        int first = (int)(layer.Start * SampleRate);
        int count = System.Math.Min((int)(layer.Length * SampleRate), mix.Length - first);
        if (count <= 0 || first < 0)
        {
            return;
        }

        var noise = new NoiseSource(seed);
        var filter = default(StateVariableFilter);
        float phase = 0f;
        float vibratoPhase = 0f;
        float length = layer.Length;
        float dt = 1f / SampleRate;
        for (int i = 0; i < count; i++)
        {
            float time = i * dt;
            float progress = time / length;
            float hz = Slide(layer.FromHz, layer.ToHz, progress, layer.SlideCurve);
            if (layer.VibratoHz > 0f)
            {
                hz *= MathF.Pow(2f, layer.VibratoSemitones * MathF.Sin(vibratoPhase) / 12f);
                vibratoPhase += 2f * MathF.PI * layer.VibratoHz * dt;
            }

            float step = hz * dt;
            float source = layer.Wave == Waveform.Noise ? noise.Next() : Oscillate(layer.Wave, phase, step);
            phase += step;
            phase -= MathF.Floor(phase);
            if (layer.Filter != FilterMode.None && i % FilterTuneEvery == 0)
            {
                filter.Tune(Slide(layer.CutoffFromHz, layer.CutoffToHz, progress, 1f), layer.Resonance, SampleRate);
            }

            float shaped = filter.Process(source, layer.Filter);
            mix[first + i] += shaped * layer.Envelope.LevelAt(time, length) * layer.Gain;
        }
    }

    // Evenly in musical steps: the ratio, not the difference, grows at a constant rate.
    private static float Slide(float from, float to, float progress, float curve)
    {
        if (from == to || from <= 0f || to <= 0f)
        {
            return from;
        }

        float t = curve == 1f ? progress : MathF.Pow(progress, curve);
        return from * MathF.Pow(to / from, t);
    }

    private static float Oscillate(Waveform wave, float phase, float step)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(2f * MathF.PI * phase);
            case Waveform.Triangle:
                return 1f - (4f * MathF.Abs(phase - 0.5f));
            case Waveform.Saw:
                return (2f * phase) - 1f - PolyBlep(phase, step);
            default:
                float square = phase < 0.5f ? 1f : -1f;
                float half = phase + 0.5f;
                return square + PolyBlep(phase, step) - PolyBlep(half - MathF.Floor(half), step);
        }
    }

    // Rounds off the jump of a saw or square over one sample either side of it, which keeps the
    // harmonics above the sample rate from folding back as harsh whistles.
    private static float PolyBlep(float phase, float step)
    {
        if (step <= 0f)
        {
            return 0f;
        }

        if (phase < step)
        {
            float t = phase / step;
            return t + t - (t * t) - 1f;
        }

        if (phase > 1f - step)
        {
            float t = (phase - 1f) / step;
            return (t * t) + t + t + 1f;
        }

        return 0f;
    }

    private static void FadeEdges(float[] mix)
    {
        int fade = System.Math.Min((int)(EdgeFadeSeconds * SampleRate), mix.Length / 2);
        for (int i = 0; i < fade; i++)
        {
            float level = (float)i / fade;
            mix[i] *= level;
            mix[mix.Length - 1 - i] *= level;
        }
    }

    private static float Peak(float[] mix)
    {
        float peak = 0f;
        foreach (float sample in mix)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
        }

        return peak;
    }
}
