namespace Hookline.Engine.Audio;

/// <summary>A sink that plays nothing: headless runs, runs without an audio device, and <c>--mute</c>.</summary>
public sealed class SilentSink : IAudioSink
{
    /// <summary>The one instance.</summary>
    public static SilentSink Instance { get; } = new();

    private SilentSink()
    {
    }

    /// <inheritdoc/>
    public void Play(SoundClip clip, float volume, float pitch)
    {
    }

    /// <inheritdoc/>
    public void Retune(float ratio)
    {
    }

    /// <inheritdoc/>
    public void StopAll()
    {
    }
}
