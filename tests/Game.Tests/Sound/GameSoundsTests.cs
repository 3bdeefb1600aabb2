/*
 * Checks the rendered bank as data, with no scene or runtime. One theory measures the samples of
 * each GameSound for loudness, peak, length and soft edges; the others compare a second rendering
 * with the shared AttemptScene.Bank and check which clips follow the time scale. All of them use
 * the enum value as the index into Clips.
 */
using Hookline.Engine.Audio;
using Hookline.Game.Sound;

namespace Hookline.Game.Tests.Sound;

/// <summary>Every effect the game renders is heard, clean at both ends, short, never clipped, and the same on every run.</summary>
public sealed class GameSoundsTests
{
    public static readonly TheoryData<GameSound> Effects = new(Enum.GetValues<GameSound>());

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_IsAudibleShortAndClean_WithoutClippingOrAClickAtEitherEnd(GameSound sound)
    {
        SoundClip clip = AttemptScene.Bank.Clips[(int)sound];
        short[] samples = clip.Samples;
        double sum = 0;
        int peak = 0;
        int fullScaleRun = 0;
        int longestRun = 0;
        foreach (short s in samples)
        {
            // The sum is kept in double because squares of 16-bit samples, up to about a billion
            // each, would soon overflow an int.
            sum += (double)s * s;
            // Widened to int first, as Math.Abs on a short throws for -32768.
            peak = Math.Max(peak, Math.Abs((int)s));
            fullScaleRun = Math.Abs((int)s) >= 32000 ? fullScaleRun + 1 : 0;
            longestRun = Math.Max(longestRun, fullScaleRun);
        }

        float rms = (float)Math.Sqrt(sum / samples.Length) / short.MaxValue;
        Assert.Equal(GameSounds.Recipe(sound).Name, clip.Name);
        Assert.InRange(clip.Duration, 0.04f, 1.5f);
        Assert.InRange(rms, 0.03f, 0.35f);
        Assert.InRange(peak / (float)short.MaxValue, 0.25f, Synthesizer.MaxPeak + 0.001f);
        // Zero means that not even one sample reached 32000, about 0.98 of full scale.
        Assert.Equal(0, longestRun);
        // No jump in or out: over the first and last millisecond the level rises (or falls) no faster
        // than a straight ramp from silence to the peak would.
        int edge = Synthesizer.SampleRate / 1000;
        // Walks in from both ends at once. With a peak of 16000 and an edge of 40 samples, sample
        // 10 may reach 16000 * 10 / 40 + 1 = 4001.
        for (int i = 0; i < edge; i++)
        {
            float ramp = (float)peak * i / edge;
            Assert.True(Math.Abs((int)samples[i]) <= ramp + 1f, $"sample {i} jumps in");
            Assert.True(Math.Abs((int)samples[^(i + 1)]) <= ramp + 1f, $"sample {i} from the end stops short");
        }

        // The ramp check lets the outermost samples be 1 off; these two demand exact silence.
        Assert.Equal(0, samples[0]);
        Assert.Equal(0, samples[^1]);
    }

    [Fact]
    public void Bank_RenderedTwice_HasTheSameSamples_InGameSoundOrder()
    {
        SoundBank again = GameSounds.RenderBank();

        foreach (GameSound sound in Enum.GetValues<GameSound>())
        {
            // Arrays are compared element by element, so any randomness in the rendering must be
            // repeatable.
            Assert.Equal(AttemptScene.Bank.Clips[(int)sound].Samples, again.Clips[(int)sound].Samples);
            Assert.Equal((int)sound, again.Clips[(int)sound].Index);
        }
    }

    [Theory]
    [InlineData(GameSound.WinFanfare, false)]
    [InlineData(GameSound.DefeatSting, false)]
    [InlineData(GameSound.ButtonPress, false)]
    [InlineData(GameSound.StartTap, false)]
    [InlineData(GameSound.Throw, true)]
    [InlineData(GameSound.Coin, true)]
    [InlineData(GameSound.ObstacleHit, true)]
    public void InterfaceSounds_KeepTheirPitch_WorldSoundsFollowTheTimeScale(GameSound sound, bool follows)
    {
        Assert.Equal(follows, AttemptScene.Bank.Clips[(int)sound].FollowsTimeScale);
    }
}
