using Hookline.Engine.Animation;
using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Engine.Physics;
using Hookline.Game.Enemies;
using Hookline.Game.Level;

namespace Hookline.Game.Player;

/// <summary>
/// Turns the animated character into a ragdoll when an attempt ends: the animation and the mover stop,
/// the model is detached, the bone colliders come on and every bone gets a small push forward. Its
/// opposite only freezes the bones again. F and G switch it on and off by hand.
/// </summary>
public sealed class RagdollActivator : Component
{
    private static readonly Vec3 BonePush = new(0f, 0f, 0.5f);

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

    private readonly Action enableRagdollHandler;
    private readonly Action disableRagdollHandler;

    public RagdollActivator()
    {
        enableRagdollHandler = EnableRagdoll;
        disableRagdollHandler = DisableRagdoll;
    }

    public void EnableRagdoll()
    {
        if (_animator is not null)
        {
            _animator.Enabled = false;
        }

        Stop();
        BoneCollidersOn();
        FreeBones();
    }

    public void DisableRagdoll()
    {
        foreach (RigidBody bone in _bones)
        {
            bone.IsKinematic = true;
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

    protected override void OnEnabled()
    {
        TriggerObstacle.CollisionWithObstacle += enableRagdollHandler;
        FallTrigger.OnFall += enableRagdollHandler;
        Target.FinishCollision += enableRagdollHandler;
        PersMover.RagDollOff += disableRagdollHandler;
        EnemyBullet.BulletFail += enableRagdollHandler;
        RotateObstacleTrigger.OnRotateFail += enableRagdollHandler;
    }

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    protected override void OnFrame() => ReadDeveloperKeys();

    private void ReadDeveloperKeys()
    {
        if (Input.KeyPressed(Key.F))
        {
            EnableRagdoll();
        }

        if (Input.KeyPressed(Key.G))
        {
            DisableRagdoll();
        }
    }

    private void Stop()
    {
        PersMover? mover = GetComponent<PersMover>();
        if (mover is not null)
        {
            mover.Enabled = false;
        }

        if (_animator is not null)
        {
            _animator.Enabled = false;
            _animator.Object.SetParent(null, keepWorldPose: true);
        }
    }

    private void BoneCollidersOn()
    {
        foreach (BoxCollider box in boxes)
        {
            box.Enabled = true;
        }

        foreach (CapsuleCollider capsule in capsules)
        {
            capsule.Enabled = true;
        }

        foreach (SphereCollider sphere in spheres)
        {
            sphere.Enabled = true;
        }
    }

    private void FreeBones()
    {
        PhysicsWorld world = Scene!.GetSystem<PhysicsWorld>();
        Collider? own = GetComponent<Collider>();
        foreach (RigidBody bone in _bones)
        {
            Collider? boneCollider = bone.GetComponent<Collider>();
            if (own is not null && boneCollider is not null)
            {
                world.IgnorePair(boneCollider, own);
            }

            // A bone the animation and the run were carrying would keep their speed when freed and
            // fling the body forward: a freed bone starts at rest, and the push is all it gets.
            bool wasAnimated = bone.IsKinematic;
            bone.IsKinematic = false;
            if (wasAnimated)
            {
                bone.Velocity = Vec3.Zero;
                bone.AngularVelocity = Vec3.Zero;
            }

            bone.AddImpulse(BonePush);
        }
    }

    private void Unsubscribe()
    {
        TriggerObstacle.CollisionWithObstacle -= enableRagdollHandler;
        FallTrigger.OnFall -= enableRagdollHandler;
        Target.FinishCollision -= enableRagdollHandler;
        PersMover.RagDollOff -= disableRagdollHandler;
        EnemyBullet.BulletFail -= enableRagdollHandler;
        RotateObstacleTrigger.OnRotateFail -= enableRagdollHandler;
    }
}
