namespace Hookline.Game.Sound;

/// <summary>When a <see cref="SoundCue"/> plays its effect.</summary>
public enum CueMoment
{
    /// <summary>When the cue itself is enabled: the copy carrying it is spawned or its object activated.</summary>
    Enabled,

    /// <summary>When the watched component comes on (an enemy's laser line is shown).</summary>
    WatchedOn,

    /// <summary>When the watched component goes off while its object lives on (an enemy's behaviour is stopped by its fall).</summary>
    WatchedOff,
}
