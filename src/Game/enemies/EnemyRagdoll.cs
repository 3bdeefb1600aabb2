using Hookline.Engine.Animation;
using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Engine.Physics;
using Hookline.Game.Level;

namespace Hookline.Game.Enemies;

/// <summary>
/// On an enemy's model: knocks the enemy over as a ragdoll. The character running into it gives a
/// light push; a hook striking it a strong one, and then the laser goes, the slow motion ends and the
/// model is cleared away after 6 s.
/// </summary>
public sealed class EnemyRagdoll : Component
{
    internal const float RemoveAfterSeconds = 6f;

    private static readonly Vec3 BodyStrikePush = new(0f, 0f, -0.1f);
    private static readonly Vec3 HookStrikePush = new Vec3(0f, 1f, 1f) * 30f;

    [SceneField]
    public List<RigidBody> _bones = [];

    private PhysicsWorld? _pairsReservedIn;

    [SceneField]
    public List<BoxCollider> boxes = [];

    [SceneField]
    public List<CapsuleCollider> capsules = [];

    [SceneField]
    public List<SphereCollider> spheres = [];

    [SceneField]
    public Animator? _animator;

    [SceneField]
    public SceneObject? _parent;

    public void EnableRagdoll()
    {
        Log("Ragdoll enemy");
        SwitchOffBody();
        SwitchOffAnimator();
        ReleaseBones(BodyStrikePush);
        StopBehaviour();
    }

    public void ShootEnableRagdoll()
    {
        SwitchOffBody();
        StopBehaviour();
        if (GetComponent<TriggerObstacle>() is { } obstacle)
        {
            obstacle.Enabled = false;
        }

        SwitchOffAnimator();
        ReleaseBones(HookStrikePush);
        if (Object.Parent?.GetComponent<LineRenderer>() is { } laser)
        {
            laser.Enabled = false;
        }

        Scene!.Destroy(Object, RemoveAfterSeconds);
    }

    public void DisableRagdoll()
    {
        foreach (RigidBody bone in _bones)
        {
            bone.IsKinematic = true;
        }
    }

    public void AnimatorDelay()
    {
        if (_animator is not null)
        {
            _animator.Enabled = true;
        }
    }

    // The drop pairs every bone with the body's collider: the room for those pairs is made at load,
    // not in the frame of the fall; once per world, however often a reused copy is created again.
    protected override void OnCreate()
    {
        if (Scene?.GetSystem<PhysicsWorld>() is { } world && !ReferenceEquals(world, _pairsReservedIn))
        {
            world.ReserveIgnoredPairs(_bones.Count);
            _pairsReservedIn = world;
        }
    }

    protected override void OnContactBegin(in Contact contact)
    {
        if (!string.Equals(contact.OtherObject.Tag, LevelTags.Hook, StringComparison.Ordinal))
        {
            return;
        }

        ShootEnableRagdoll();
        GameClock.TimeScale = 1f;
    }

    private void SwitchOffBody()
    {
        if (GetComponent<CapsuleCollider>() is { } body)
        {
            body.Enabled = false;
        }
    }

    private void SwitchOffAnimator()
    {
        if (_animator is not null)
        {
            _animator.Enabled = false;
        }
    }

    private void StopBehaviour()
    {
        if (_parent?.GetComponent<EnemyBehaviour>() is { } behaviour)
        {
            behaviour.Enabled = false;
        }
    }

    private void ReleaseBones(Vec3 push)
    {
        Collider? body = GetComponent<Collider>();
        PhysicsWorld? world = Scene!.FindSystem<PhysicsWorld>();
        foreach (RigidBody bone in _bones)
        {
            if (bone.GetComponent<Collider>() is { } boneCollider)
            {
                // The bones ride with their colliders off while animated; falling, they must land on things.
                boneCollider.Enabled = true;
                if (body is not null)
                {
                    world?.IgnorePair(boneCollider, body);
                }
            }

            bone.IsKinematic = false;
            bone.AddImpulse(push);
        }
    }
}
