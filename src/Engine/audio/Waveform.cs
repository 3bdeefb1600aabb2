namespace Hookline.Engine.Audio;

/// <summary>The source a <see cref="SoundLayer"/> starts from.</summary>
public enum Waveform
{
    /// <summary>A pure tone.</summary>
    Sine,

    /// <summary>A soft, hollow tone with odd harmonics falling off quickly.</summary>
    Triangle,

    /// <summary>A buzzy tone with every odd harmonic, band-limited so it does not alias.</summary>
    Square,

    /// <summary>A bright tone with every harmonic, band-limited so it does not alias.</summary>
    Saw,

    /// <summary>Seeded white noise; the frequency fields do not apply.</summary>
    Noise,
}
