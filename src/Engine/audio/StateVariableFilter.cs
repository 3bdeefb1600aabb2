namespace Hookline.Engine.Audio;

/// <summary>
/// A two-pole state-variable filter in its trapezoidal form, which stays stable for any cutoff below
/// half the sample rate, also while the cutoff slides from sample to sample.
/// </summary>
public struct StateVariableFilter
{
    private float _ic1;
    private float _ic2;
    private float _k;
    private float _a1;
    private float _a2;
    private float _a3;

    /// <summary>Sets the cutoff and resonance for the samples that follow (a slide sets them every few samples).</summary>
    public void Tune(float cutoffHz, float resonance, float sampleRate)
    {
        float nyquistSafe = MathF.Min(MathF.Max(cutoffHz, 10f), sampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * nyquistSafe / sampleRate);
        _k = 1f / MathF.Max(resonance, 0.1f);
        _a1 = 1f / (1f + (g * (g + _k)));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    /// <summary>Filters one sample with the cutoff last tuned.</summary>
    public float Process(float input, FilterMode mode)
    {
        if (mode == FilterMode.None)
        {
            return input;
        }

        float k = _k;
        float a1 = _a1;
        float a2 = _a2;
        float a3 = _a3;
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
