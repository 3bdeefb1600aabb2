/*
 * Reacts to the character crossing a trigger zone, with isShootingEnemy choosing between two
 * behaviours. OnTriggerBegin passes the player to Detect, which slows the shared GameClock, sets
 * the flags that OnFrame polls and schedules the later steps by method name. For a shooter, Shoot
 * and SpeedNormalize fall due after the same delay; a runner schedules only SpeedNormalize. A
 * shooter goes back to state 0 when the character leaves the zone or when EnemyBullet.BulletFail
 * is raised, which the enemy hears while enabled.
 */
using Hookline.Engine.Animation;
using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Engine.Physics;
using Hookline.Game.Flow;
using Hookline.Game.Level;

namespace Hookline.Game.Enemies;

/// <summary>
/// An enemy waiting along the level. The character entering its zone slows the game to half speed;
/// a shooter then aims its laser at the character and turns to shooting 1.5 s later, a runner starts
/// running along its own backward axis and keeps on until it is knocked over.
/// </summary>
public sealed class EnemyBehaviour : Component
{
    internal const float SlowTimeScale = 0.5f;
    internal const float ShootDelaySeconds = 1.5f;
    internal const float RunnerNormalizeSeconds = 2f;
    internal const float RunSpeed = 4f;

    private static readonly Vec3 LaserLift = new(0f, 1f, 0f);

    [SceneField]
    public Animator? _animator;

    [SceneField]
    public LineRenderer? _line;

    [SceneField]
    public SceneObject? _enemyPos;

    [SceneField]
    public bool isShootingEnemy;

    public SceneObject? _playerPos;
    public bool isEnemyRun;
    public bool isLaser;

    /// <summary>
    /// Built once in the constructor, so subscribing and unsubscribing use the same delegate and
    /// allocate none on each enable.
    /// </summary>
    private readonly Action idleEnemyStateHandler;

    public EnemyBehaviour()
    {
        idleEnemyStateHandler = IdleEnemyState;
    }

    public void IdleEnemyState()
    {
        // A runner ignores this call; otherwise its animator would drop to state 0 while
        // isEnemyRun still moved it.
        if (isShootingEnemy)
        {
            SetState(0);
        }
    }

    public void Shoot()
    {
        SetState(2);
        if (GetComponent<LineRenderer>() is { } line)
        {
            line.Enabled = false;
        }
    }

    /// <summary>
    /// Writes a fixed 1 instead of restoring an earlier scale; the clock is static, so this applies
    /// to the whole game.
    /// </summary>
    public void SpeedNormalize() => GameClock.TimeScale = 1f;

    public void LaserOff() => isLaser = false;

    protected override void OnEnabled() => EnemyBullet.BulletFail += idleEnemyStateHandler;

    protected override void OnDisabled() => EnemyBullet.BulletFail -= idleEnemyStateHandler;

    /// <summary>
    /// Removing a handler that is already gone does nothing, so this may follow OnDisabled.
    /// </summary>
    protected override void OnDestroyed() => EnemyBullet.BulletFail -= idleEnemyStateHandler;

    protected override void OnTriggerBegin(Collider other)
    {
        if (LevelTags.IsPlayer(other.Object))
        {
            Detect(other.Object);
        }
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (LevelTags.IsPlayer(other.Object))
        {
            IdleEnemyState();
        }
    }

    protected override void OnFrame()
    {
        if (isEnemyRun)
        {
            // Scaled by frame time: a frame of 0.02 s moves it 4 × 0.02 = 0.08 units.
            Transform.Translate(-Vec3.UnitZ * (RunSpeed * Clock.DeltaTime), Space.Self);
        }

        if (isLaser)
        {
            FollowWithLaser();
        }
    }

    private void Detect(SceneObject player)
    {
        GameClock.TimeScale = SlowTimeScale;
        if (isShootingEnemy)
        {
            _playerPos = player;
            isLaser = true;
            if (GetComponent<LineRenderer>() is { } line)
            {
                line.Enabled = true;
            }

            Schedule(nameof(Shoot), ShootDelaySeconds);
            Schedule(nameof(SpeedNormalize), ShootDelaySeconds);
        }
        else
        {
            SetState(1);
            isEnemyRun = true;
            Schedule(nameof(SpeedNormalize), RunnerNormalizeSeconds);
        }
    }

    private void FollowWithLaser()
    {
        // The stored player can be destroyed while this field still refers to it, hence the check
        // beyond null.
        if (_line is null || _enemyPos is null || _playerPos is null || _playerPos.IsDestroyed)
        {
            return;
        }

        _line.SetPoint(0, _enemyPos.Transform.Position);
        _line.SetPoint(1, _playerPos.Transform.Position + LaserLift);
    }

    /// <summary>
    /// Detect and its scheduled calls use 0 for idle, 1 for running and 2 for shooting; without an
    /// animator nothing happens.
    /// </summary>
    private void SetState(int value) => _animator?.SetInteger(KEYS.STATE, value);
}
