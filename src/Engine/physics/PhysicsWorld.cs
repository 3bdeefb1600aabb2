using Hookline.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hookline.Engine.Physics;

/// <summary>
/// The scene's physics: bodies, colliders, joints, contacts, triggers and ray casts over the physics
/// library's world. Reach it with <c>scene.GetSystem&lt;PhysicsWorld&gt;()</c>; colliders and rigid
/// bodies join it by themselves when enabled.
/// <para>
/// Each fixed step, after the components' physics-step hooks: poses that game code wrote to
/// transforms are taken over (kinematic bodies head for theirs; dynamic bodies jump to theirs), the
/// world steps (deterministic solver, two substeps), the contacts are read, dynamic bodies moved by
/// hand are pushed out of the static boxes they went into, dynamic bodies write their poses back,
/// trigger overlaps are found, and then, on the main thread and in a stable order, contact events
/// (begin, continue every step while touching, sleeping pairs included, end) and trigger events
/// (begin, end) go to every component of the objects involved, enabled or not. Ends caused by
/// disabling or destroying a collider, a body or an object while touching go out at the next step.
/// Handlers may enable, disable and destroy freely: what they change takes effect at the next step.
/// Only pairs with at least one non-static body report; triggers never push.
/// </para>
/// </summary>
public sealed class PhysicsWorld : SceneSystem
{
    /// <summary>A layer mask with every layer in it.</summary>
    public const int AllLayers = ~0;

    // A hand-moved dynamic body deeper than this in a static box is pushed out to the residue, so
    // that the contact (and its events) stays while the overlap goes.
    private const float PushOutThreshold = 0.02f;
    private const float PushOutResidue = 0.005f;

    // Beyond this a kinematic body jumps to its transform instead of travelling there in one step.
    private const float KinematicJump = 5f;

    private readonly List<BodyHost> _moving = [];
    private readonly List<BodyHost> _staticHosts = [];
    private readonly List<BodyHost> _followers = [];
    private readonly Dictionary<SceneObject, BodyHost> _staticHostByObject = [];
    private readonly Dictionary<ulong, Collider> _colliderByShape = [];
    private readonly List<Collider> _triggers = [];
    private readonly PairTable _contacts = new();
    private readonly PairTable _overlaps = new();
    private readonly HashSet<long> _ignoredColliders = [];
    private readonly Dictionary<long, int> _ignoredHosts = [];
    private readonly List<Joint> _pendingJoints = [];
    private const float RestingLimbTurn = 0.6f;
    private readonly List<Joint> _madeJoints = [];
    private (int Solver, int Relaxation) _levelIterations;
    private (int Solver, int Relaxation) _ragdollIterations;
    private readonly List<IDynamicTreeProxy> _queryHits = new(64);
    private readonly List<Collider> _scratchColliders = [];
    private readonly List<Arbiter> _scratchArbiters = [];
    private List<PhysicsEvent> _queued = new(256);
    private List<PhysicsEvent> _dispatching = new(256);
    private World _world = null!;
    private DynamicTree.RayCastFilterPre _rayFilter = null!;
    private Action _staticMoved = null!;
    private bool _staticsMoved;
    private int _rayMask;
    private int _nextColliderId = 1;
    private int _nextHostId = 1;
    private long _step;

    /// <summary>
    /// Whether ray casts hit trigger colliders. One setting for the whole engine (process-wide, like
    /// the time scale); off by default.
    /// </summary>
    public static bool QueriesHitTriggers { get; set; }

    /// <summary>Gravity in world units per second squared.</summary>
    public Vec3 Gravity
    {
        get => JitterMath.ToVec(_world.Gravity);
        set => _world.Gravity = JitterMath.ToJ(value);
    }

    /// <summary>Physics steps taken by this world.</summary>
    public long StepCount => _step;

    /// <summary>Contact and trigger events handed out since the world was made (begins, continues and ends).</summary>
    public long EventCount { get; private set; }

    /// <summary>The physics library's world, for benchmarks and diagnostics.</summary>
    internal World LibraryWorld => _world;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length but
    /// zero) and reports the nearest collider hit within <paramref name="maxDistance"/> world units
    /// (unlimited by default) on a layer in <paramref name="layerMask"/>. Triggers are skipped unless
    /// <see cref="QueriesHitTriggers"/> is set.
    /// </summary>
    public bool RayCast(Vec3 origin, Vec3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f))
        {
            return false;
        }

        _rayMask = layerMask;
        JVector o = JitterMath.ToJ(origin);
        JVector d = JitterMath.ToJ(direction);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(o, d, _rayFilter, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            : _world.DynamicTree.RayCast(o, d, maxDistance / length, _rayFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape)
        {
            return false;
        }

        FaceContact.Snap(ref normal);
        hit = new RayHit(origin + (direction * lambda), JitterMath.ToVec(normal), lambda * length, shape.Owner);
        return true;
    }

    /// <summary>
    /// Stops (or, with <paramref name="ignore"/> false, restores) collisions between two colliders. A pair
    /// already touching stops pushing at once and its contact ends at the next step.
    /// </summary>
    public void IgnorePair(Collider a, Collider b, bool ignore = true)
    {
        EnsureId(a);
        EnsureId(b);
        long key = PairKey(a.Id, b.Id);
        if (ignore)
        {
            _ignoredColliders.Add(key);
            DropArbitersBetween(a, b);
        }
        else
        {
            _ignoredColliders.Remove(key);
        }
    }

    /// <summary>True when the two colliders do not collide with each other.</summary>
    public bool IsIgnored(Collider a, Collider b)
    {
        if (_ignoredColliders.Count > 0 && a.Id != 0 && b.Id != 0 && _ignoredColliders.Contains(PairKey(a.Id, b.Id)))
        {
            return true;
        }

        return a.Host is { JointCount: > 0 } hostA && b.Host is { JointCount: > 0 } hostB
            && _ignoredHosts.ContainsKey(PairKey(hostA.Id, hostB.Id));
    }

    /// <inheritdoc/>
    protected internal override void OnAttached()
    {
        _world = new World
        {
            SubstepCount = 2,
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        _levelIterations = _world.SolverIterations;
        _ragdollIterations = (_levelIterations.Solver * 2, _levelIterations.Relaxation);
        _world.NarrowPhaseFilter = new ExactNormalFilter();
        _world.BroadPhaseFilter = new ColliderPairFilter(this);
        _rayFilter = AcceptsRay;
        _staticMoved = () => _staticsMoved = true;
        TakeInKeptObjects();
    }

    /// <inheritdoc/>
    protected internal override void OnPhysicsStep(float step)
    {
        _step++;
        MakePendingJoints();
        TakeOverPoses(step);
        ChooseSolverIterations();
        _world.Step(step, false);
        CollectContacts();
        WriteBackPoses();
        CollectOverlaps();
        Dispatch();
    }

    /// <inheritdoc/>
    protected internal override void OnUnloaded()
    {
        foreach (BodyHost host in _staticHosts)
        {
            StopListening(host.Object);
            Forget(host);
        }

        foreach (BodyHost host in _moving)
        {
            Forget(host);
            host.Component!.Host = null;
        }

        foreach (Joint joint in _madeJoints)
        {
            joint.MarkUnmade();
        }

        _world.Dispose();
        _moving.Clear();
        _staticHosts.Clear();
        _followers.Clear();
        _staticHostByObject.Clear();
        _colliderByShape.Clear();
        _triggers.Clear();
        _contacts.Clear();
        _overlaps.Clear();
        _queued.Clear();
        _pendingJoints.Clear();
        _madeJoints.Clear();
    }

    // Objects kept across a scene load bring their live bodies, colliders and joints into the new
    // scene's world (the old world forgot them when it was unloaded).
    private void TakeInKeptObjects()
    {
        var bodies = new List<RigidBody>();
        var colliders = new List<Collider>();
        var joints = new List<Joint>();
        foreach (SceneObject root in Scene.Roots)
        {
            if (root.KeptAcrossLoads && root.ActiveInHierarchy)
            {
                root.GetComponentsInChildren(bodies, includeInactive: false);
                root.GetComponentsInChildren(colliders, includeInactive: false);
                root.GetComponentsInChildren(joints, includeInactive: false);
            }
        }

        foreach (RigidBody body in bodies)
        {
            if (body.IsActiveAndEnabled)
            {
                AddBody(body);
            }
        }

        foreach (Collider collider in colliders)
        {
            if (collider.IsActiveAndEnabled && collider.Shape is null)
            {
                AddCollider(collider);
            }
        }

        foreach (Joint joint in joints)
        {
            if (joint.IsActiveAndEnabled)
            {
                AddJoint(joint);
            }
        }
    }

    private static void Forget(BodyHost host)
    {
        foreach (Collider collider in host.Colliders)
        {
            collider.Shape = null;
            collider.Host = null;
        }

        host.Colliders.Clear();
    }

    internal void AddCollider(Collider collider)
    {
        if (collider.Shape is not null || _world.IsDisposed)
        {
            return;
        }

        EnsureId(collider);
        RigidBody? body = BodyFor(collider.Object);
        if (body is { Host: null, Enabled: true, IsDestroyed: false } && body.Object == collider.Object)
        {
            // The body on this object comes to life in the same pass and takes the collider then.
            return;
        }

        Register(collider, body?.Host ?? StaticHostFor(collider.Object));
    }

    /// <summary>The rigid body a collider on <paramref name="obj"/> moves with: the nearest on the
    /// object or up its parents, live or about to be.</summary>
    private static RigidBody? BodyFor(SceneObject obj)
    {
        for (SceneObject? o = obj; o is not null; o = o.Parent)
        {
            RigidBody? body = o.GetComponent<RigidBody>();
            if (body is { Enabled: true, IsDestroyed: false })
            {
                return body;
            }
        }

        return null;
    }

    private void Register(Collider collider, BodyHost host)
    {
        Attach(collider, host);
        if (collider.IsTrigger)
        {
            _triggers.Add(collider);
        }
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.Shape is null)
        {
            return;
        }

        QueueEndsOf(collider);
        if (collider.IsTrigger)
        {
            _triggers.Remove(collider);
        }

        Detach(collider);
    }

    internal void RebuildShape(Collider collider)
    {
        BodyHost? host = collider.Host;
        if (host is null)
        {
            return;
        }

        // Same collider, new geometry: the pair records stay, so a touching pair continues. A static
        // object's only collider takes its body out of the world as it detaches, so it needs a new one.
        Detach(collider);
        Attach(collider, host.IsStatic ? StaticHostFor(collider.Object) : host);
    }

    internal void OnTriggerFlagChanged(Collider collider)
    {
        if (collider.Shape is null)
        {
            return;
        }

        QueueEndsOf(collider);
        DropArbitersOf(collider);
        if (collider.IsTrigger)
        {
            _triggers.Add(collider);
        }
        else
        {
            _triggers.Remove(collider);
        }
    }

    internal void AddBody(RigidBody component)
    {
        if (component.Host is not null || _world.IsDisposed)
        {
            return;
        }

        JBody body = _world.CreateRigidBody();
        LibraryInternals.ReserveContacts(body);
        var host = new BodyHost(_nextHostId++, component.Object, body, component)
        {
            MassOffset = component.CenterOfMass * Vec3.Abs(component.Transform.LossyScale),
        };
        body.Tag = host;
        body.Position = JitterMath.ToJ(host.BodyPositionFor(component.Transform.Position, component.Transform.Rotation));
        body.Orientation = JitterMath.ToJ(component.Transform.Rotation);
        host.PoseVersion = BodyHost.PoseVersionOf(component.Object);
        component.Host = host;
        host.MovingIndex = _moving.Count;
        _moving.Add(host);

        // Colliders on this object and below it that now move with this body join it: those that
        // waited for it, and static ones.
        _scratchColliders.Clear();
        component.Object.GetComponentsInChildren(_scratchColliders, includeInactive: false);
        foreach (Collider collider in _scratchColliders)
        {
            if (!collider.IsActiveAndEnabled || BodyFor(collider.Object) != component)
            {
                continue;
            }

            if (collider.Shape is null)
            {
                EnsureId(collider);
                Register(collider, host);
            }
            else if (collider.Host is { IsStatic: true })
            {
                Detach(collider);
                Attach(collider, host);
            }
        }

        _scratchColliders.Clear();

        component.ApplyTo(body);
    }

    internal void RemoveBody(RigidBody component)
    {
        BodyHost? host = component.Host;
        if (host is null)
        {
            return;
        }

        UnmakeJointsOn(host);

        // Its colliders stay where they are, static, each on its own object.
        _scratchColliders.Clear();
        _scratchColliders.AddRange(host.Colliders);
        foreach (Collider collider in _scratchColliders)
        {
            Detach(collider);
            Attach(collider, StaticHostFor(collider.Object));
        }

        _scratchColliders.Clear();

        int index = host.MovingIndex;
        int last = _moving.Count - 1;
        _moving[index] = _moving[last];
        _moving[index].MovingIndex = index;
        _moving.RemoveAt(last);
        host.MovingIndex = -1;
        _world.Remove(host.Body);
        component.Host = null;
    }

    internal void UpdateMotion(RigidBody component)
    {
        if (component.Host is not { } host)
        {
            return;
        }

        JBody body = host.Body;
        body.MotionType = component.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (component.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            body.SetMassInertia(component.Mass);
        }

        host.PoseVersion = BodyHost.PoseVersionOf(host.Object);
        body.SetActivationState(true);
    }

    /// <summary>Wakes a sleeping body.</summary>
    internal static void Wake(BodyHost host) => host.Body.SetActivationState(true);

    internal void AddJoint(Joint joint)
    {
        if (!_pendingJoints.Contains(joint) && !_madeJoints.Contains(joint))
        {
            _pendingJoints.Add(joint);
        }
    }

    internal void RemoveJoint(Joint joint)
    {
        _pendingJoints.Remove(joint);
        if (_madeJoints.Remove(joint))
        {
            Unmake(joint);
        }
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static bool IsLive(SceneObject obj) => !obj.IsDestroyed && obj.Scene is not null && obj.ActiveInHierarchy;

    private void EnsureId(Collider collider)
    {
        if (collider.Id == 0)
        {
            collider.Id = _nextColliderId++;
        }
    }

    private BodyHost StaticHostFor(SceneObject obj)
    {
        if (_staticHostByObject.TryGetValue(obj, out BodyHost? host))
        {
            return host;
        }

        JBody body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = JitterMath.ToJ(obj.Transform.Position);
        body.Orientation = JitterMath.ToJ(obj.Transform.Rotation);
        host = new BodyHost(_nextHostId++, obj, body, null) { PoseVersion = BodyHost.PoseVersionOf(obj) };
        body.Tag = host;
        _staticHostByObject.Add(obj, host);
        _staticHosts.Add(host);
        ListenForMoves(host);
        LibraryInternals.ReserveContacts(body);
        return host;
    }

    // A static collider follows its transform. Its own transform and plain parents tell the world when
    // they change; a parent with a rigid body moves every step, so a collider below one (a trigger on
    // the character) is looked at every step instead.
    private void ListenForMoves(BodyHost host)
    {
        bool follower = false;
        for (Transform? t = host.Object.Transform; t is not null; t = t.Parent)
        {
            if (t != host.Object.Transform && t.Object.GetComponent<RigidBody>() is not null)
            {
                follower = true;
                break;
            }

            t.Changed = _staticMoved;
        }

        if (follower && !_followers.Contains(host))
        {
            _followers.Add(host);
        }
    }

    // Only the object's own transform: its parents may still carry other static colliders. A parent
    // left listening costs at most a needless look over the static bodies when it moves.
    private void StopListening(SceneObject obj)
    {
        Transform t = obj.Transform;
        if (t.Changed == _staticMoved)
        {
            t.Changed = null;
        }
    }

    private void Attach(Collider collider, BodyHost host)
    {
        RigidBodyShape shape = collider.BuildShape(host.Object, host.MassOffset);
        collider.Shape = shape;
        collider.Host = host;
        host.Colliders.Add(collider);
        _colliderByShape[shape.ShapeId] = collider;
        host.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        if (host.Component is { IsKinematic: false } component)
        {
            host.Body.SetMassInertia(component.Mass);
        }
    }

    private void Detach(Collider collider)
    {
        BodyHost host = collider.Host!;
        RigidBodyShape shape = collider.Shape!;
        WakeBodiesTouching(host.Body, shape.ShapeId);
        host.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        _colliderByShape.Remove(shape.ShapeId);
        host.Colliders.Remove(collider);
        collider.Shape = null;
        collider.Host = null;
        if (host.IsStatic && host.Colliders.Count == 0)
        {
            StopListening(host.Object);
            _followers.Remove(host);
            _staticHostByObject.Remove(host.Object);
            _staticHosts.Remove(host);
            _world.Remove(host.Body);
        }
        else if (host.Component is { IsKinematic: false } component)
        {
            host.Body.SetMassInertia(component.Mass);
        }
    }

    private static void WakeIfMoving(JBody body)
    {
        if (body.MotionType != MotionType.Static)
        {
            body.SetActivationState(true);
        }
    }

    // A body asleep on a shape that goes away would otherwise hang in the air.
    private static void WakeBodiesTouching(JBody body, ulong shapeId)
    {
        foreach (Arbiter arbiter in body.Contacts)
        {
            ArbiterKey key = arbiter.Handle.Data.Key;
            if (key.Key1 == shapeId || key.Key2 == shapeId)
            {
                JBody other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
                if (other.MotionType != MotionType.Static)
                {
                    other.SetActivationState(true);
                }
            }
        }
    }

    private void QueueEndsOf(Collider collider)
    {
        for (int i = _contacts.Count - 1; i >= 0; i--)
        {
            ref PairState s = ref _contacts[i];
            if (s.A == collider || s.B == collider)
            {
                _queued.Add(new PhysicsEvent(PhysicsEventKind.ContactEnd, s.A, s.B, s.Point, s.NormalForA));
                _contacts.RemoveAt(i);
            }
        }

        for (int i = _overlaps.Count - 1; i >= 0; i--)
        {
            ref PairState s = ref _overlaps[i];
            if (s.A == collider || s.B == collider)
            {
                _queued.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnd, s.A, s.B, default, default));
                _overlaps.RemoveAt(i);
            }
        }
    }

    private void DropArbitersOf(Collider collider)
    {
        if (collider.Shape is null || collider.Host is null)
        {
            return;
        }

        ulong id = collider.Shape.ShapeId;
        _scratchArbiters.Clear();
        foreach (Arbiter arbiter in collider.Host.Body.Contacts)
        {
            ArbiterKey key = arbiter.Handle.Data.Key;
            if (key.Key1 == id || key.Key2 == id)
            {
                _scratchArbiters.Add(arbiter);
            }
        }

        RemoveScratchArbiters();
    }

    private void DropArbitersBetween(Collider a, Collider b)
    {
        if (a.Shape is null || b.Shape is null || a.Host is null)
        {
            return;
        }

        ulong idA = a.Shape.ShapeId;
        ulong idB = b.Shape.ShapeId;
        _scratchArbiters.Clear();
        foreach (Arbiter arbiter in a.Host.Body.Contacts)
        {
            ArbiterKey key = arbiter.Handle.Data.Key;
            if ((key.Key1 == idA && key.Key2 == idB) || (key.Key1 == idB && key.Key2 == idA))
            {
                _scratchArbiters.Add(arbiter);
            }
        }

        RemoveScratchArbiters();
    }

    private void RemoveScratchArbiters()
    {
        foreach (Arbiter arbiter in _scratchArbiters)
        {
            // Awake, the pair is read afresh at the next step and found gone.
            WakeIfMoving(arbiter.Body1);
            WakeIfMoving(arbiter.Body2);
            _world.Remove(arbiter);
        }

        _scratchArbiters.Clear();
    }

    // A ragdoll's seventeen bones with real masses land from a fall without a joint opening only with
    // twice the library's iterations. They cost every contact in the world, so they are spent only
    // while some jointed body is in physics' hands and awake; a level without a falling ragdoll steps
    // at the library's cost.
    private void ChooseSolverIterations()
    {
        (int Solver, int Relaxation) wanted = _levelIterations;
        foreach (Joint joint in _madeJoints)
        {
            if (joint.IsSwinging)
            {
                wanted = _ragdollIterations;
                break;
            }
        }

        if (_world.SolverIterations != wanted)
        {
            _world.SolverIterations = wanted;
        }
    }

    // A limb without give in its joint keeps rocking against its limit by a few tenths of a radian per
    // second once a ragdoll lies still; at the library's threshold it would never sleep, and the
    // world would keep paying for it at the ragdoll's iterations.
    private static void LetLimbRest(JBody body)
    {
        (float angular, float linear) = body.DeactivationThreshold;
        body.DeactivationThreshold = (System.Math.Max(angular, RestingLimbTurn), linear);
    }

    private void MakePendingJoints()
    {
        for (int i = _pendingJoints.Count - 1; i >= 0; i--)
        {
            Joint joint = _pendingJoints[i];
            BodyHost? own = joint.GetComponent<RigidBody>()?.Host;
            BodyHost? other = joint.ConnectedBody?.Host;
            if (own is null || other is null || own == other)
            {
                continue;
            }

            _pendingJoints.RemoveAt(i);
            Vec3 anchor = Joint.WorldPoint(own.Body, joint.Anchor - own.MassOffset);
            joint.Make(_world, own.Body, other.Body, JitterMath.ToJ(anchor));
            joint.MarkMade(anchor, own.Body, other.Body);
            _madeJoints.Add(joint);
            long key = PairKey(own.Id, other.Id);
            _ignoredHosts[key] = _ignoredHosts.GetValueOrDefault(key) + 1;
            own.JointCount++;
            other.JointCount++;
            LetLimbRest(own.Body);
            LetLimbRest(other.Body);
            foreach (Collider collider in own.Colliders)
            {
                DropArbitersOf(collider);
            }
        }
    }

    private void Unmake(Joint joint)
    {
        joint.Unmake(_world);
        joint.MarkUnmade();
        BodyHost? own = joint.GetComponent<RigidBody>()?.Host;
        BodyHost? other = joint.ConnectedBody?.Host;
        if (own is not null && other is not null)
        {
            own.JointCount--;
            other.JointCount--;
            long key = PairKey(own.Id, other.Id);
            int count = _ignoredHosts.GetValueOrDefault(key) - 1;
            if (count > 0)
            {
                _ignoredHosts[key] = count;
            }
            else
            {
                _ignoredHosts.Remove(key);
            }
        }
    }

    private void UnmakeJointsOn(BodyHost host)
    {
        for (int i = _madeJoints.Count - 1; i >= 0; i--)
        {
            Joint joint = _madeJoints[i];
            if (joint.GetComponent<RigidBody>()?.Host == host || joint.ConnectedBody?.Host == host)
            {
                _madeJoints.RemoveAt(i);
                Unmake(joint);

                // It is made again when both bodies are back in the world.
                if (joint.IsActiveAndEnabled)
                {
                    _pendingJoints.Add(joint);
                }
            }
        }
    }

    private void TakeOverPoses(float step)
    {
        if (_staticsMoved)
        {
            _staticsMoved = false;
            FollowMovedStatics(_staticHosts);
        }
        else if (_followers.Count > 0)
        {
            FollowMovedStatics(_followers);
        }

        for (int i = 0; i < _moving.Count; i++)
        {
            BodyHost host = _moving[i];
            if (host.IsKinematic)
            {
                FollowTransform(host, step);
                continue;
            }

            long version = BodyHost.PoseVersionOf(host.Object);
            if (version == host.PoseVersion)
            {
                continue;
            }

            host.PoseVersion = version;
            Transform t = host.Object.Transform;
            JVector position = JitterMath.ToJ(host.BodyPositionFor(t.Position, t.Rotation));
            JBody body = host.Body;

            // A resting body moved by hand must wake: asleep, its contacts are neither updated nor
            // found again, and the one it stands on would end under it.
            if (!body.IsActive)
            {
                body.SetActivationState(true);
            }

            if (position.X != body.Position.X || position.Y != body.Position.Y || position.Z != body.Position.Z)
            {
                body.Position = position;
            }

            JQuaternion rotation = JitterMath.ToJ(t.Rotation);
            JQuaternion current = body.Orientation;
            if (rotation.X != current.X || rotation.Y != current.Y || rotation.Z != current.Z || rotation.W != current.W)
            {
                body.Orientation = rotation;
            }

            host.MovedByHand = true;
        }
    }

    // Some transform at or above a static collider changed since the last step: find which.
    private void FollowMovedStatics(List<BodyHost> hosts)
    {
        for (int i = 0; i < hosts.Count; i++)
        {
            BodyHost host = hosts[i];
            long version = BodyHost.PoseVersionOf(host.Object);
            if (version != host.PoseVersion)
            {
                host.PoseVersion = version;
                host.Body.Position = JitterMath.ToJ(host.Object.Transform.Position);
                host.Body.Orientation = JitterMath.ToJ(host.Object.Transform.Rotation);

                // The object may have a new parent since it was listed.
                ListenForMoves(host);
            }
        }
    }

    // Kinematic bodies travel to their transform within the step, so that what they push is pushed
    // at their real speed.
    private static void FollowTransform(BodyHost host, float step)
    {
        JBody body = host.Body;
        Transform t = host.Object.Transform;
        Quaternion targetRotation = t.Rotation;
        Vec3 target = host.BodyPositionFor(t.Position, targetRotation);
        Vec3 position = JitterMath.ToVec(body.Position);
        Quaternion rotation = JitterMath.ToQuat(body.Orientation);
        Vec3 delta = target - position;
        if (delta.LengthSquared() > KinematicJump * KinematicJump)
        {
            body.Position = JitterMath.ToJ(target);
            body.Orientation = JitterMath.ToJ(targetRotation);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }

        Vec3 velocity = delta / step;
        Quaternion turn = targetRotation * Quaternion.Conjugate(rotation);
        if (turn.W < 0f)
        {
            turn = -turn;
        }

        Vec3 axis = new(turn.X, turn.Y, turn.Z);
        float sine = axis.Length();
        Vec3 angular = Vec3.Zero;
        if (sine > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sine, turn.W);
            angular = axis / sine * (angle / step);
        }

        body.Velocity = JitterMath.ToJ(velocity);
        body.AngularVelocity = JitterMath.ToJ(angular);
    }

    // The solver alone would push a body that game code moves into a wall out by only a fraction of
    // the overlap per step. After the step, the contacts it found against boxes square to the axes
    // give the exact way out, so the body leaves the step outside them (but for a residue that keeps
    // the contact, and its events, steady).
    private void PushOutOfStatics(BodyHost host)
    {
        JBody body = host.Body;
        JVector shift = JVector.Zero;
        RigidBodyShape? measured = null;
        JBoundingBox bounds = default;
        foreach (Arbiter arbiter in body.Contacts)
        {
            ref ContactData data = ref arbiter.Handle.Data;
            bool first = arbiter.Body1 == body;
            JBody otherBody = first ? arbiter.Body2 : arbiter.Body1;
            if (otherBody.MotionType == MotionType.Dynamic || (data.UsageMask & 0xFFu) == 0)
            {
                continue;
            }

            Collider? own = ColliderOf(body, first ? data.Key.Key1 : data.Key.Key2);
            Collider? other = ColliderOf(otherBody, first ? data.Key.Key2 : data.Key.Key1);
            if (own?.Shape is not { } shape || other?.Shape is not IColliderShape box || !FaceContact.IsSquareBox(box))
            {
                continue;
            }

            if (measured != shape)
            {
                shape.CalculateBoundingBox(body.Orientation, JVector.Add(body.Position, shift), out bounds);
                measured = shape;
            }

            FaceContact.BoundsOf(box, out JBoundingBox boxBounds);
            FaceContact.PickFace(boxBounds, bounds, out JVector normal, out float depth);
            if (depth > PushOutThreshold)
            {
                JVector step = JVector.Multiply(normal, depth - PushOutResidue);
                shift = JVector.Add(shift, step);
                bounds = new JBoundingBox(JVector.Add(bounds.Min, step), JVector.Add(bounds.Max, step));
            }
        }

        if (shift.X != 0f || shift.Y != 0f || shift.Z != 0f)
        {
            body.Position = JVector.Add(body.Position, shift);

            // The solver's own push-out speed along the way out is spent: the body is out already.
            JVector v = body.Velocity;
            body.Velocity = new JVector(Spent(v.X, shift.X), Spent(v.Y, shift.Y), Spent(v.Z, shift.Z));
        }
    }

    private static float Spent(float velocity, float shift) => (shift > 0f && velocity > 0f) || (shift < 0f && velocity < 0f) ? 0f : velocity;

    private void WriteBackPoses()
    {
        // Parents first: a bone written before its parent bone would be carried off its body when
        // the parent's pose is written after it (a ragdoll's bones stay nested under the hips).
        int deepest = 0;
        for (int i = 0; i < _moving.Count; i++)
        {
            BodyHost host = _moving[i];
            if (host.MovedByHand)
            {
                host.MovedByHand = false;
                PushOutOfStatics(host);
            }

            if (host.IsDynamic && host.Body.IsActive)
            {
                host.Depth = DepthOf(host.Object);
                deepest = System.Math.Max(deepest, host.Depth);
            }
        }

        for (int depth = 0; depth <= deepest; depth++)
        {
            for (int i = 0; i < _moving.Count; i++)
            {
                BodyHost host = _moving[i];
                if (host.Depth != depth || !host.IsDynamic || !host.Body.IsActive)
                {
                    continue;
                }

                Transform t = host.Object.Transform;
                t.Position = host.ObjectPositionFor(JitterMath.ToVec(host.Body.Position), JitterMath.ToQuat(host.Body.Orientation));
                if (!host.Component!.FreezeRotation)
                {
                    t.Rotation = JitterMath.ToQuat(host.Body.Orientation);
                }

                host.Written = true;
            }
        }

        // Versions are read after all writes: a bone written after its parent moved sees both.
        for (int i = 0; i < _moving.Count; i++)
        {
            BodyHost host = _moving[i];

            // Every dynamic body, asleep ones too: a sleeping bone whose parent bone was just written
            // has not been moved by hand.
            if (host.Written || host.IsDynamic)
            {
                host.Written = false;
                host.PoseVersion = BodyHost.PoseVersionOf(host.Object);
            }
        }
    }

    private static int DepthOf(SceneObject obj)
    {
        int depth = 0;
        for (SceneObject? p = obj.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }

    private void CollectContacts()
    {
        // Sleeping bodies keep their contacts as they were; only awake ones are read afresh.
        for (int i = 0; i < _moving.Count; i++)
        {
            JBody body = _moving[i].Body;
            if (!body.IsActive)
            {
                continue;
            }

            foreach (Arbiter arbiter in body.Contacts)
            {
                CollectArbiter(arbiter);
            }
        }

        for (int i = _contacts.Count - 1; i >= 0; i--)
        {
            ref PairState s = ref _contacts[i];
            if (s.Step == _step)
            {
                continue;
            }

            if (IsAsleep(s.A) && IsAsleep(s.B))
            {
                s.Step = _step;
                _queued.Add(new PhysicsEvent(PhysicsEventKind.ContactContinue, s.A, s.B, s.Point, s.NormalForA));
            }
            else
            {
                _queued.Add(new PhysicsEvent(PhysicsEventKind.ContactEnd, s.A, s.B, s.Point, s.NormalForA));
                _contacts.RemoveAt(i);
            }
        }
    }

    // Static bodies count as asleep: a pair of sleeping or static bodies stays as it was.
    private static bool IsAsleep(Collider collider) => collider.Host is { } host && !host.Body.IsActive;

    private void CollectArbiter(Arbiter arbiter)
    {
        // A slot counts while it is valid (bits 0-3) or the solver used it this step (bits 4-7): sliding
        // contacts break as the bodies move within the step, after they have pushed.
        ref ContactData data = ref arbiter.Handle.Data;
        uint used = (data.UsageMask | (data.UsageMask >> 4)) & ContactData.MaskContactAll;
        if (used == 0)
        {
            return;
        }

        JBody body1 = arbiter.Body1;
        Collider? first = ColliderOf(body1, data.Key.Key1);
        Collider? second = ColliderOf(arbiter.Body2, data.Key.Key2);
        if (first is null || second is null)
        {
            return;
        }

        ref PairState state = ref _contacts.GetOrAdd(PairKey(first.Id, second.Id), out bool existed);
        if (existed && state.Step == _step)
        {
            return;
        }

        ref ContactData.Contact contact = ref data.Contact0;
        if ((used & ContactData.MaskContact0) == 0)
        {
            contact = ref (used & ContactData.MaskContact1) != 0 ? ref data.Contact1
                : ref (used & ContactData.MaskContact2) != 0 ? ref data.Contact2 : ref data.Contact3;
        }

        // The stored normal pushes body 2; body 1's side gets it turned round.
        JVector n = contact.Normal;
        JVector p1 = JVector.Add(body1.Position, contact.RelativePosition1);
        JVector p2 = JVector.Add(arbiter.Body2.Position, contact.RelativePosition2);
        state.A = first;
        state.B = second;
        state.Step = _step;
        state.Point = (JitterMath.ToVec(p1) + JitterMath.ToVec(p2)) * 0.5f;
        state.NormalForA = new Vec3(-n.X, -n.Y, -n.Z);
        _queued.Add(new PhysicsEvent(existed ? PhysicsEventKind.ContactContinue : PhysicsEventKind.ContactBegin, first, second, state.Point, state.NormalForA));
    }

    // Most bodies carry one collider; only the others need the lookup by shape.
    private Collider? ColliderOf(JBody body, ulong shapeId)
    {
        if (body.Tag is BodyHost { Colliders: { Count: 1 } colliders } && colliders[0].Shape?.ShapeId == shapeId)
        {
            return colliders[0];
        }

        return _colliderByShape.GetValueOrDefault(shapeId);
    }

    private void CollectOverlaps()
    {
        for (int t = 0; t < _triggers.Count; t++)
        {
            Collider trigger = _triggers[t];
            RigidBodyShape? shape = trigger.Shape;
            BodyHost? host = trigger.Host;
            if (shape is null || host is null)
            {
                continue;
            }

            _queryHits.Clear();
            var sink = new CollectionSink<IDynamicTreeProxy>(_queryHits);
            shape.CalculateBoundingBox(host.Body.Orientation, host.Body.Position, out JBoundingBox box);
            _world.DynamicTree.Query(ref sink, box);
            for (int i = 0; i < _queryHits.Count; i++)
            {
                if (_queryHits[i] is not IColliderShape other || other.Owner.Host is not { } otherHost || otherHost == host
                    || (host.IsStatic && otherHost.IsStatic) || IsIgnored(trigger, other.Owner))
                {
                    continue;
                }

                JBody a = host.Body;
                JBody b = otherHost.Body;
                if (!NarrowPhase.Overlap(shape, other.Shape, a.Orientation, b.Orientation, a.Position, b.Position))
                {
                    continue;
                }

                ref PairState state = ref _overlaps.GetOrAdd(PairKey(trigger.Id, other.Owner.Id), out bool existed);
                if (!existed)
                {
                    state.A = trigger;
                    state.B = other.Owner;
                    _queued.Add(new PhysicsEvent(PhysicsEventKind.TriggerBegin, trigger, other.Owner, default, default));
                }

                state.Step = _step;
            }
        }

        _queryHits.Clear();
        for (int i = _overlaps.Count - 1; i >= 0; i--)
        {
            ref PairState s = ref _overlaps[i];
            if (s.Step != _step)
            {
                _queued.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnd, s.A, s.B, default, default));
                _overlaps.RemoveAt(i);
            }
        }
    }

    private void Dispatch()
    {
        // Handlers may queue more (a collider switched off in a contact hook); those wait for the next step.
        (_dispatching, _queued) = (_queued, _dispatching);
        for (int i = 0; i < _dispatching.Count; i++)
        {
            PhysicsEvent e = _dispatching[i];
            switch (e.Kind)
            {
                case PhysicsEventKind.ContactBegin:
                case PhysicsEventKind.ContactContinue:
                    if (e.A.Shape is null || e.B.Shape is null)
                    {
                        break;
                    }

                    DeliverContact(e.Kind, e.A, e.B, e.Point, e.NormalForA);
                    DeliverContact(e.Kind, e.B, e.A, e.Point, -e.NormalForA);
                    break;
                case PhysicsEventKind.ContactEnd:
                    DeliverContact(e.Kind, e.A, e.B, e.Point, e.NormalForA);
                    DeliverContact(e.Kind, e.B, e.A, e.Point, -e.NormalForA);
                    break;
                default:
                    DeliverTrigger(e.Kind, e.A, e.B);
                    DeliverTrigger(e.Kind, e.B, e.A);
                    break;
            }
        }

        EventCount += _dispatching.Count;
        _dispatching.Clear();
    }

    // A side hears an event on the collider's object and, for a collider on a child of its body, on
    // the body's object too.
    private void DeliverContact(PhysicsEventKind kind, Collider self, Collider other, Vec3 point, Vec3 normal)
    {
        var contact = new Contact(self, other, point, normal);
        DeliverContact(kind, self.Object, ListenersOf(self.Object, ref self.Listeners, ref self.ListenersCountedAt), contact);
        if (self.Host is { IsStatic: false } host && host.Object != self.Object)
        {
            DeliverContact(kind, host.Object, ListenersOf(host.Object, ref host.Listeners, ref host.ListenersCountedAt), contact);
        }
    }

    private void DeliverContact(PhysicsEventKind kind, SceneObject obj, Component[] components, in Contact contact)
    {
        if (components.Length == 0 || !IsLive(obj))
        {
            return;
        }

        for (int i = 0; i < components.Length; i++)
        {
            Component component = components[i];
            if (!component.IsCreated || component.IsDestroyed)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.ContactBegin:
                        component.RunContactBegin(contact);
                        break;
                    case PhysicsEventKind.ContactContinue:
                        component.RunContactContinue(contact);
                        break;
                    default:
                        component.RunContactEnd(contact);
                        break;
                }
            }
            catch (Exception error)
            {
                Scene.Runtime.ReportHookError(error, component, HookName(kind));
            }
        }
    }

    private void DeliverTrigger(PhysicsEventKind kind, Collider self, Collider other)
    {
        DeliverTrigger(kind, self.Object, ListenersOf(self.Object, ref self.Listeners, ref self.ListenersCountedAt), other);
        if (self.Host is { IsStatic: false } host && host.Object != self.Object)
        {
            DeliverTrigger(kind, host.Object, ListenersOf(host.Object, ref host.Listeners, ref host.ListenersCountedAt), other);
        }
    }

    private void DeliverTrigger(PhysicsEventKind kind, SceneObject obj, Component[] components, Collider other)
    {
        if (components.Length == 0 || !IsLive(obj))
        {
            return;
        }

        for (int i = 0; i < components.Length; i++)
        {
            Component component = components[i];
            if (!component.IsCreated || component.IsDestroyed)
            {
                continue;
            }

            try
            {
                if (kind == PhysicsEventKind.TriggerBegin)
                {
                    component.RunTriggerBegin(other);
                }
                else
                {
                    component.RunTriggerEnd(other);
                }
            }
            catch (Exception error)
            {
                Scene.Runtime.ReportHookError(error, component, HookName(kind));
            }
        }
    }

    // The object's components that override a contact or trigger hook, listed again when the number
    // of components changes.
    private static Component[] ListenersOf(SceneObject obj, ref Component[] listed, ref int countedAt)
    {
        IReadOnlyList<Component> components = obj.Components;
        if (countedAt != components.Count)
        {
            int count = 0;
            for (int i = 0; i < components.Count; i++)
            {
                if (ComponentTypeInfo.For(components[i].GetType()).HasContactHooks)
                {
                    count++;
                }
            }

            var listeners = new Component[count];
            count = 0;
            for (int i = 0; i < components.Count; i++)
            {
                if (ComponentTypeInfo.For(components[i].GetType()).HasContactHooks)
                {
                    listeners[count++] = components[i];
                }
            }

            listed = listeners;
            countedAt = components.Count;
        }

        return listed;
    }

    private static string HookName(PhysicsEventKind kind) => kind switch
    {
        PhysicsEventKind.ContactBegin => "OnContactBegin",
        PhysicsEventKind.ContactContinue => "OnContactContinue",
        PhysicsEventKind.ContactEnd => "OnContactEnd",
        PhysicsEventKind.TriggerBegin => "OnTriggerBegin",
        _ => "OnTriggerEnd",
    };

    private bool AcceptsRay(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape shape
        && (_rayMask & (1 << shape.Owner.Object.Layer)) != 0
        && (QueriesHitTriggers || !shape.Owner.IsTrigger);
}
