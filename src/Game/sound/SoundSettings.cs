namespace Hookline.Game.Sound;

/// <summary>The game's own stored sound setting, apart from the progress keys.</summary>
public static class SoundSettings
{
    /// <summary>Integer key: 1 when the player switched sound off, absent or 0 when it is on.</summary>
    public const string MutedKey = "sound_muted";
}
