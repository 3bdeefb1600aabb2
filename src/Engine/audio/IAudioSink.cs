namespace Hookline.Engine.Audio;

/// <summary>
/// Where played sounds go: an audio device, a recorder for tests, or nowhere. Called on the main
/// thread from inside the frame; a call returns at once and never waits for the device.
/// </summary>
public interface IAudioSink
{
    /// <summary>Starts a clip; <paramref name="pitch"/> 1 plays it as rendered, 0.5 an octave lower and twice as long.</summary>
    void Play(SoundClip clip, float volume, float pitch);

    /// <summary>Multiplies the pitch of every world clip still sounding by <paramref name="ratio"/> (the time scale changed).</summary>
    void Retune(float ratio);

    /// <summary>Stops every clip that is still sounding.</summary>
    void StopAll();
}
