using Hookline.Engine.Audio;

namespace Hookline.Engine.Raylib;

/// <summary>How the window opens and paces itself.</summary>
public sealed record WindowOptions
{
    /// <summary>Width in pixels; portrait by default.</summary>
    public int Width { get; init; } = 540;

    /// <summary>Height in pixels.</summary>
    public int Height { get; init; } = 960;

    /// <summary>The title bar text.</summary>
    public string Title { get; init; } = "Hookline";

    /// <summary>Frames per second at most; 0 leaves it to vsync.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// When set, every frame advances the game by exactly this many seconds, however long it took to
    /// draw: a recorded input script then plays back in the window as it did when recorded.
    /// </summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Wait for the display's refresh.</summary>
    public bool VSync { get; init; }

    /// <summary>Multisample anti-aliasing where the driver has it.</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>Makes the sound effects, called once the audio device is known to be there; null keeps the window silent.</summary>
    public Func<SoundBank>? Sounds { get; init; }

    /// <summary>Light, sky and fog of the 3D view; null for the default look.</summary>
    public SceneLook? Look { get; init; }
}
