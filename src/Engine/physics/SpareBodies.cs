using Hookline.Engine.Core;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hookline.Engine.Physics;

/// <summary>
/// Library bodies (with their hosts) of removed rigid bodies and static colliders, kept in the world
/// without shapes, static and asleep, for the next body to take instead of making one: a hook thrown,
/// stuck and destroyed a hundred times then allocates nothing. A body taken from here starts with the
/// library's own settings, as a new one does. A few are made before the first step (<see cref="TopUp"/>),
/// so that the first spawns of a freshly loaded scene find them too.
/// </summary>
internal sealed class SpareBodies
{
    private const int Kept = 64;
    private const int Ready = 8;

    private readonly World _world;
    private readonly Stack<BodyHost> _spare = new(Kept);
    private readonly JBody _fresh;

    public SpareBodies(World world)
    {
        _world = world;

        // A body never touched shows what the library starts every body with.
        _fresh = world.CreateRigidBody();
        _fresh.MotionType = MotionType.Static;
    }

    /// <summary>Makes spare bodies until a few wait, for the first spawns of a scene.</summary>
    public void TopUp()
    {
        while (_spare.Count < Ready)
        {
            var host = new BodyHost(0, null!, _world.CreateRigidBody(), null);
            LibraryInternals.ReserveContacts(host.Body);
            host.Colliders.EnsureCapacity(4);
            Retire(host);
        }
    }

    public int Count => _spare.Count;

    /// <summary>A host with a library body as a new one is, for <paramref name="obj"/>.</summary>
    public BodyHost Take(int id, SceneObject obj, RigidBody? component)
    {
        if (_spare.Count == 0)
        {
            JBody made = _world.CreateRigidBody();
            LibraryInternals.ReserveContacts(made);
            return new BodyHost(id, obj, made, component);
        }

        BodyHost host = _spare.Pop();
        host.Reuse(id, obj, component);
        JBody body = host.Body;
        body.MotionType = MotionType.Dynamic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.Force = JVector.Zero;
        body.Torque = JVector.Zero;
        body.AffectedByGravity = true;
        body.AllowedMotion = MotionAxes.All;
        body.Damping = _fresh.Damping;
        body.DeactivationThreshold = _fresh.DeactivationThreshold;
        body.DeactivationTime = _fresh.DeactivationTime;
        body.EnableCcd = _fresh.EnableCcd;
        body.EnableGyroscopicForces = _fresh.EnableGyroscopicForces;
        body.Friction = _fresh.Friction;
        body.Restitution = _fresh.Restitution;
        JSymmetricMatrix inverseInertia = _fresh.InverseInertia;
        body.SetMassInertia(inverseInertia, 1f / _fresh.Mass, setAsInverse: true);
        body.SetActivationState(true);
        return host;
    }

    /// <summary>Takes back the host of a removed body; beyond the spares kept, the body leaves the world.</summary>
    public void Retire(BodyHost host)
    {
        JBody body = host.Body;
        host.Release();
        body.Tag = null;
        if (_spare.Count >= Kept)
        {
            _world.Remove(body);
            return;
        }

        if (body.Shapes.Count > 0)
        {
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
        }

        body.ClearContactCache();
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.MotionType = MotionType.Static;
        }
        _spare.Push(host);
    }
}
