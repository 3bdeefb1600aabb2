namespace Hookline.Game.Sound;

/// <summary>The game's sound effects; each value is the place of its clip in the bank <see cref="GameSounds"/> renders.</summary>
public enum GameSound
{
    Throw,
    HookStuck,
    FailHookBounce,
    RopeFinishSwitch,
    TakeOffWind,
    Landing,
    Climb,
    Coin,
    LaserLockOn,
    BulletFired,
    BulletHit,
    ObstacleHit,
    EnemyKnockedDown,
    WinFanfare,
    DefeatSting,
    ButtonPress,
    StartTap,
}
