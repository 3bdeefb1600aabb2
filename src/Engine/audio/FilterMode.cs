namespace Hookline.Engine.Audio;

/// <summary>How a layer's filter shapes its source.</summary>
public enum FilterMode
{
    /// <summary>No filter.</summary>
    None,

    /// <summary>Keeps what lies below the cutoff: softens and darkens.</summary>
    LowPass,

    /// <summary>Keeps a band around the cutoff: a noise through it sounds like wind or a swish.</summary>
    BandPass,

    /// <summary>Keeps what lies above the cutoff: thins a sound out.</summary>
    HighPass,
}
