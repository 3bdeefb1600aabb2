namespace Hookline.Engine.Audio;

/// <summary>
/// The loudness of a layer over its length: a rise from silence over <see cref="Attack"/> seconds, a
/// fall to the <see cref="Sustain"/> level over <see cref="Decay"/> seconds, then a fall to silence over
/// the last <see cref="Release"/> seconds of the layer. It is zero at the layer's first and last
/// sample, so a layer never starts or stops with a click.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A quick pluck: 5 ms up, down to silence over the rest of the layer.</summary>
    public static Envelope Pluck => new(0.005f, 10f, 0f, 0.01f);

    /// <summary>The level at <paramref name="time"/> seconds into a layer of <paramref name="length"/> seconds, 0 to 1.</summary>
    public float LevelAt(float time, float length)
    {
        if (time <= 0f || time >= length)
        {
            return 0f;
        }

        float level;
        if (Attack > 0f && time < Attack)
        {
            // A curved rise is softer to the ear than a straight one.
            float t = time / Attack;
            level = t * t * (3f - (2f * t));
        }
        else
        {
            float sinceAttack = time - Attack;
            if (Decay > 0f && sinceAttack < Decay)
            {
                float t = sinceAttack / Decay;
                float fall = (1f - t) * (1f - t);
                level = Sustain + ((1f - Sustain) * fall);
            }
            else
            {
                level = Sustain;
            }
        }

        float untilEnd = length - time;
        float release = MathF.Max(Release, 0.002f);
        if (untilEnd < release)
        {
            float t = untilEnd / release;
            level *= t * t;
        }

        return level;
    }
}
