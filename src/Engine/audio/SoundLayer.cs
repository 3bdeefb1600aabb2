namespace Hookline.Engine.Audio;

/// <summary>
/// One voice of a <see cref="SoundRecipe"/>: a waveform whose pitch slides from
/// <see cref="FromHz"/> to <see cref="ToHz"/> (evenly in musical steps), shaped by an envelope and an
/// optional filter whose cutoff slides too, starting <see cref="Start"/> seconds into the sound.
/// </summary>
public sealed record SoundLayer
{
    /// <summary>The source.</summary>
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Seconds from the start of the sound to the start of this layer.</summary>
    public float Start { get; init; }

    /// <summary>Seconds the layer lasts.</summary>
    public float Length { get; init; } = 0.2f;

    /// <summary>The pitch at the layer's start, in hertz.</summary>
    public float FromHz { get; init; } = 440f;

    /// <summary>The pitch at the layer's end, in hertz (equal to <see cref="FromHz"/> for no slide).</summary>
    public float ToHz { get; init; } = 440f;

    /// <summary>How far the slide has gone by the middle of the layer: 1 even, above 1 late, below 1 early.</summary>
    public float SlideCurve { get; init; } = 1f;

    /// <summary>A wobble of the pitch: its rate in hertz (0 for none).</summary>
    public float VibratoHz { get; init; }

    /// <summary>The wobble's depth in semitones either side.</summary>
    public float VibratoSemitones { get; init; }

    /// <summary>The loudness over the layer.</summary>
    public Envelope Envelope { get; init; } = Envelope.Pluck;

    /// <summary>The layer's loudness against the other layers of the recipe.</summary>
    public float Gain { get; init; } = 1f;

    /// <summary>The filter.</summary>
    public FilterMode Filter { get; init; }

    /// <summary>The filter's cutoff at the layer's start, in hertz.</summary>
    public float CutoffFromHz { get; init; } = 2000f;

    /// <summary>The filter's cutoff at the layer's end, in hertz.</summary>
    public float CutoffToHz { get; init; } = 2000f;

    /// <summary>The filter's resonance: 0.5 gentle, 0.707 flat, higher rings at the cutoff.</summary>
    public float Resonance { get; init; } = 0.707f;
}
