namespace Hookline.Engine.Audio;

/// <summary>
/// A two-pole state-variable filter in its trapezoidal form, which stays stable for any cutoff below
/// half the sample rate, also while the cutoff slides from sample to sample.
/// </summary>
public struct StateVariableFilter
{
    private float _ic1;
    private float _ic2;

    /// <summary>Filters one sample with the given cutoff and resonance.</summary>
    public float Process(float input, FilterMode mode, float cutoffHz, float resonance, float sampleRate)
    {
        if (mode == FilterMode.None)
        {
            return input;
        }

        float nyquistSafe = MathF.Min(MathF.Max(cutoffHz, 10f), sampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * nyquistSafe / sampleRate);
        float k = 1f / MathF.Max(resonance, 0.1f);
        float a1 = 1f / (1f + (g * (g + k)));
        float a2 = g * a1;
        float a3 = g * a2;
        float v3 = input - _ic2;
        float v1 = (a1 * _ic1) + (a2 * v3);
        float v2 = _ic2 + (a2 * _ic1) + (a3 * v3);
        _ic1 = (2f * v1) - _ic1;
        _ic2 = (2f * v2) - _ic2;
        return mode switch
        {
            FilterMode.LowPass => v2,
            FilterMode.BandPass => v1,
            _ => input - (k * v1) - v2,
        };
    }
}
