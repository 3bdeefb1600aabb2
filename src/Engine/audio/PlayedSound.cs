namespace Hookline.Engine.Audio;

/// <summary>One clip started on a <see cref="RecordingSink"/>.</summary>
public readonly record struct PlayedSound(SoundClip Clip, float Volume, float Pitch)
{
    /// <summary>The clip's name.</summary>
    public string Name => Clip.Name;
}
