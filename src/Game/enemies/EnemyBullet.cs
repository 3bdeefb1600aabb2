using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Game.Level;
using Hookline.Game.Rope;

namespace Hookline.Game.Enemies;

/// <summary>
/// A homing bullet: it flies at 30 units a second toward a point just below and behind the aim origin,
/// re-aiming every frame, passes through everything for its first 0.3 s and then dies at its first
/// contact, defeating the character when that is what it touched.
/// </summary>
public sealed partial class EnemyBullet
{
    internal const float Speed = 30f;
    internal const float ArmSeconds = 0.3f;

    // A bullet with nothing to home on would hang in the air for ever: it is cleared after this long.
    internal const float StrayLifeSeconds = 5f;

    private static readonly Vec3 AimBelowBehind = new(0f, -0.5f, -0.5f);

    // The aim origin the last bullet found. A scene has one, and looking it up walked every object of
    // the level for each shot; it is looked for again once it is gone or belongs to another scene.
    // Held weakly, so that an unloaded level is not kept alive by it.
    private static readonly WeakReference<Aim2> LastAim = new(null!);

    [SceneField]
    public Template? _hitParticles;

    public Transform? _target;
    public Vec3 pos;
    public bool isColliderable;

    public void IsColliderDelay() => isColliderable = true;

    protected override void OnEnabled()
    {
        // A copy taken again from a pool starts unarmed, like a fresh one.
        isColliderable = false;
        FindTarget();
        Schedule(nameof(IsColliderDelay), ArmSeconds);
    }

    protected override void OnFrame()
    {
        if (_target is null || _target.Object.IsDestroyed)
        {
            return;
        }

        Vec3 aim = _target.Position + AimBelowBehind;
        Transform.Position = MoveToward(Transform.Position, aim, Speed * Clock.DeltaTime);
        if (Vec3.DistanceSquared(Transform.Position, pos) < 1e-10f)
        {
            Scene!.Destroy(Object);
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (!isColliderable)
        {
            return;
        }

        Log(other.Object.Name);
        if (LevelTags.IsPlayer(other.Object))
        {
            if (_hitParticles is not null)
            {
                Scene!.Spawn(_hitParticles, Transform.Position, Quaternion.Identity);
            }

            RaiseBulletFail();
        }

        Scene!.Destroy(Object);
    }

    internal static Vec3 MoveToward(Vec3 from, Vec3 goal, float step)
    {
        Vec3 to = goal - from;
        float distance = to.Length();
        return distance <= step || distance < 1e-6f ? goal : from + (to * (step / distance));
    }

    private void FindTarget()
    {
        if (FindAim() is { Enabled: true } aim)
        {
            _target = aim.Transform;
            pos = _target.Position;
            return;
        }

        _target = null;
        Scene?.Destroy(Object, StrayLifeSeconds);
    }

    private Aim2? FindAim()
    {
        Scene? scene = Scene;
        if (scene is null)
        {
            return null;
        }

        if (LastAim.TryGetTarget(out Aim2? last) && !last.IsDestroyed && last.Scene == scene)
        {
            return last;
        }

        Aim2? found = scene.FindFirst<Aim2>();
        if (found is not null)
        {
            LastAim.SetTarget(found);
        }

        return found;
    }
}
