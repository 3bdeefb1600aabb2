using System.Runtime.CompilerServices;
using Hookline.Engine.Core;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hookline.Engine.Physics;

/// <summary>
/// One body in the physics library's world and the colliders on it: the body of a
/// <see cref="RigidBody"/> component, or a static body the world keeps for an object whose colliders
/// have no rigid body.
/// </summary>
internal sealed class BodyHost
{
    // What a spare host points at while it serves nobody.
    private static readonly SceneObject SpareOwner = new("(spare body)");

    public BodyHost(int id, SceneObject obj, JBody body, RigidBody? component)
    {
        Id = id;
        Object = obj;
        Body = body;
        Component = component;
    }

    public int Id { get; private set; }

    public SceneObject Object { get; private set; }

    public JBody Body { get; }

    /// <summary>The rigid body component, or null for a static host.</summary>
    public RigidBody? Component { get; private set; }

    // Room for a few from the start: a ragdoll's bones take their colliders only when it falls.
    public List<Collider> Colliders { get; } = new(4);

    /// <summary>The sum of the transform versions up the parent chain when the world last wrote or read the pose.</summary>
    public long PoseVersion { get; set; } = -1;

    /// <summary>How many made joints hold this body; only such bodies can be in an ignored body pair.</summary>
    public int JointCount { get; set; }

    /// <summary>The body object's components that take contact hooks (see <see cref="Collider.Listeners"/>).</summary>
    public Component[] Listeners = [];

    public int ListenersVersion = -1;

    /// <summary>
    /// What a static host's own transform calls when game code moves it: made once for the host (which
    /// the spare bodies reuse), so listening again after a respawn allocates nothing.
    /// </summary>
    public Action? OwnTransformMoved { get; set; }

    /// <summary>Set while a static host waits in the pose sync's list of moved statics.</summary>
    public bool MoveQueued { get; set; }

    /// <summary>Set when a collider joined the body since the last trigger pass, so its overlaps are looked for afresh.</summary>
    public bool OverlapsStale { get; set; } = true;

    /// <summary>The step whose trigger pass last asked whether the body moved, and what it found.</summary>
    public long OverlapsSeenStep { get; set; }

    public bool MovedForOverlaps { get; set; }

    /// <summary>The body's pose at the last trigger pass.</summary>
    public JVector OverlapPosition { get; set; }

    public JQuaternion OverlapOrientation { get; set; }

    /// <summary>Set when game code moved the body's transform since the last step.</summary>
    public bool MovedByHand { get; set; }

    /// <summary>Set while the world writes poses back after a step.</summary>
    public bool Written { get; set; }

    /// <summary>Index in the world's list of moving hosts, or −1.</summary>
    public int MovingIndex { get; set; } = -1;

    /// <summary>The body's origin (its centre of mass) from the object's origin, in the object's own axes, scaled.</summary>
    public Vec3 MassOffset { get; set; }

    /// <summary>Where the body's origin lies for an object pose.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vec3 BodyPositionFor(Vec3 objectPosition, Quaternion objectRotation) =>
        MassOffset == Vec3.Zero ? objectPosition : objectPosition + Vec3.Transform(MassOffset, objectRotation);

    /// <summary>Where the object's origin lies for a body pose.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vec3 ObjectPositionFor(Vec3 bodyPosition, Quaternion bodyRotation) =>
        MassOffset == Vec3.Zero ? bodyPosition : bodyPosition - Vec3.Transform(MassOffset, bodyRotation);

    /// <summary>
    /// Set while a kinematic body waits: it has no collider and no joint to a body physics moves, so
    /// following its transform would push nothing. The pose sync leaves it alone and the library keeps
    /// it asleep, at a pose that goes stale until it is needed again.
    /// </summary>
    public bool Parked { get; set; }

    /// <summary>Set while the world reviews which bodies wait: a joint ties this body to one physics moves.</summary>
    public bool HoldsMovingPartner { get; set; }

    /// <summary>How many parents the object had when the world last wrote poses back.</summary>
    public int Depth { get; set; }

    public bool IsStatic => Component is null;

    /// <summary>Serves another object, as a host taken from the spares: everything but the library body is as new.</summary>
    public void Reuse(int id, SceneObject obj, RigidBody? component)
    {
        Id = id;
        Object = obj;
        Component = component;
        Colliders.Clear();
        PoseVersion = -1;
        JointCount = 0;
        ListenersVersion = -1;
        MovedByHand = false;
        MoveQueued = false;
        OverlapsStale = true;
        Written = false;
        MovingIndex = -1;
        MassOffset = Vec3.Zero;
        Depth = 0;
        Parked = false;
        HoldsMovingPartner = false;
    }

    /// <summary>Lets go of the object it served, so a spare host keeps nothing of the scene alive.</summary>
    public void Release()
    {
        Object = SpareOwner;
        Component = null;
        Colliders.Clear();

        // Kept at its length for the next object to list its own into.
        Array.Clear(Listeners);
    }

    public bool IsKinematic => Component is { IsKinematic: true };

    public bool IsDynamic => Component is { IsKinematic: false };

    /// <summary>The sum of the local transform versions from the object up to its root.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static long PoseVersionOf(SceneObject obj)
    {
        long sum = 0;
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            sum += t.Version;
        }

        return sum;
    }
}
