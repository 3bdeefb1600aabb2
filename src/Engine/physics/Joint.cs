using Hookline.Engine.Core;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hookline.Engine.Physics;

/// <summary>
/// Ties this object's <see cref="RigidBody"/> to <see cref="ConnectedBody"/> at <see cref="Anchor"/>.
/// The joint is made at the first physics step at which both bodies are in the world, in the pose
/// they have then; the two bodies' colliders stop colliding with each other while it holds.
/// </summary>
public abstract class Joint : Component
{
    private Vec3 _localAnchorOther;
    private JBody? _ownBody;
    private JBody? _otherBody;

    /// <summary>The body this one hangs on (for a ragdoll, the parent bone).</summary>
    [SceneField]
    public RigidBody? ConnectedBody { get; set; }

    /// <summary>The joint's point in this object's own space.</summary>
    [SceneField]
    public Vec3 Anchor { get; set; }

    /// <summary>True while the joint holds the two bodies together.</summary>
    public bool IsMade { get; private set; }

    /// <summary>
    /// How far apart the joint's point is on the two bodies, in world units: zero for a perfect joint,
    /// growing when the solver lets the bodies drift apart.
    /// </summary>
    public float Gap
    {
        get
        {
            RigidBody? own = GetComponent<RigidBody>();
            if (!IsMade || own?.Host is null || ConnectedBody?.Host is null)
            {
                return 0f;
            }

            Vec3 onOwn = WorldPoint(own.Host.Body, Anchor - own.Host.MassOffset);
            Vec3 onOther = WorldPoint(ConnectedBody.Host.Body, _localAnchorOther);
            return Vec3.Distance(onOwn, onOther);
        }
    }

    /// <summary>The library body of this object's rigid body while the joint is made.</summary>
    internal JBody? OwnBody => _ownBody;

    /// <summary>The library body of <see cref="ConnectedBody"/> while the joint is made.</summary>
    internal JBody? OtherBody => _otherBody;

    /// <summary>Creates the library constraints between the two bodies; <paramref name="anchor"/> is in world space.</summary>
    internal abstract void Make(World world, JBody own, JBody other, JVector anchor);

    /// <summary>Removes the library constraints (the bodies may already be gone).</summary>
    internal abstract void Unmake(World world);

    internal void MarkMade(Vec3 anchor, JBody own, JBody other)
    {
        _ownBody = own;
        _otherBody = other;
        _localAnchorOther = Vec3.Transform(anchor - JitterMath.ToVec(other.Position), Quaternion.Conjugate(JitterMath.ToQuat(other.Orientation)));
        IsMade = true;
    }

    internal void MarkUnmade()
    {
        IsMade = false;
        _ownBody = null;
        _otherBody = null;
    }

    /// <summary>True while physics moves one of the two bodies and it is awake (a falling ragdoll).</summary>
    internal bool IsSwinging => IsMade && (MovesFreely(_ownBody) || MovesFreely(_otherBody));

    private static bool MovesFreely(JBody? body) => body is { MotionType: MotionType.Dynamic, IsActive: true };

    internal static Vec3 WorldPoint(JBody body, Vec3 local) =>
        JitterMath.ToVec(body.Position) + Vec3.Transform(local, JitterMath.ToQuat(body.Orientation));

    internal static Vec3 WorldDirection(JBody body, Vec3 local) =>
        Vec3.Normalize(Vec3.Transform(local, JitterMath.ToQuat(body.Orientation)));

    /// <inheritdoc/>
    protected override void OnEnabled() => Scene!.GetSystem<PhysicsWorld>().AddJoint(this);

    /// <inheritdoc/>
    protected override void OnDisabled() => Scene?.FindSystem<PhysicsWorld>()?.RemoveJoint(this);

    /// <inheritdoc/>
    protected override void OnDestroyed() => Scene?.FindSystem<PhysicsWorld>()?.RemoveJoint(this);
}
