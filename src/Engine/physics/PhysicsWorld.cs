using System.Runtime.CompilerServices;
using Hookline.Engine.Core;
using Hookline.Engine.Physics.Contacts;
using Hookline.Engine.Physics.Joints;
using Hookline.Engine.Physics.Poses;
using Hookline.Engine.Physics.Shapes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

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
/// <para>
/// This class is the one way in; the work is done by parts that keep their own state: the contact
/// stream (contacts and triggers), the joint set, the pose sync and the spare bodies. The library
/// world itself is emptied at unload and taken by the next scene's physics, so its grown pools serve
/// the next level too.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : SceneSystem
{
    /// <summary>A layer mask with every layer in it.</summary>
    public const int AllLayers = ~0;


    private readonly List<BodyHost> _moving = [];
    private readonly List<BodyHost> _staticHosts = [];
    private readonly Dictionary<SceneObject, BodyHost> _staticHostByObject = [];
    private readonly Dictionary<ulong, Collider> _colliderByShape = [];
    private readonly HashSet<long> _ignoredColliders = [];
    private readonly List<Collider> _scratchColliders = [];
    private readonly List<Arbiter> _scratchArbiters = [];

    [ThreadStatic]
    private static World? t_emptiedWorld;

    private static IterationDefaults? s_libraryIterations;

    private World _world = null!;

    // Set once the scene is unloaded: its library world may already serve the next scene.
    private bool _unloaded;
    private SpareBodies _spareBodies = null!;
    private ContactStream _events = null!;
    private JointSet _joints = null!;
    private PoseSync _poses = null!;
    private DynamicTree.RayCastFilterPre _rayFilter = null!;
    private int _rayMask;
    private int _nextColliderId = 1;
    private int _nextHostId = 1;
    private long _step;
    // Ignored pairs asked for ahead (ReserveIgnoredPairs) and not added yet.
    private int _ignoredRoom;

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
    public long EventCount => _events.EventCount;

    /// <summary>The physics library's world, for benchmarks and diagnostics.</summary>
    internal World LibraryWorld => _world;

    /// <summary>Takes a joint in: it is made in the library once both its bodies are in the world.</summary>
    internal void AddJoint(Joint joint) => _joints.Add(joint);

    /// <summary>Takes a joint out (unmaking it when it was made).</summary>
    internal void RemoveJoint(Joint joint) => _joints.Remove(joint);

    /// <summary>The bodies in physics' or game code's hands (dynamic and kinematic), in no set order.</summary>
    internal List<BodyHost> MovingHosts => _moving;

    /// <summary>The hosts of colliders without a rigid body.</summary>
    internal List<BodyHost> StaticHosts => _staticHosts;

    /// <inheritdoc/>
    protected internal override void OnAttached()
    {
        // The last scene's library world, emptied, when there is one: its pools of contact records and
        // islands are already grown, so the new level's first contacts allocate nothing.
        _world = t_emptiedWorld ?? TakeFirstWorld() ?? NewLibraryWorld();
        t_emptiedWorld = null;
        _world.SubstepCount = 2;
        _world.SolveMode = SolveMode.Deterministic;
        _world.AllowDeactivation = true;
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        _world.SolverIterations = s_libraryIterations!.Iterations;
        _joints = new JointSet(this, _world.SolverIterations);
        _spareBodies = new SpareBodies(_world);
        _events = new ContactStream(this);
        _poses = new PoseSync(this);
        _world.NarrowPhaseFilter = new ExactNormalFilter();
        _world.BroadPhaseFilter = new ColliderPairFilter(this);
        _rayFilter = AcceptsRay;
        TakeInKeptObjects();
    }

    /// <inheritdoc/>
    /// <remarks>
    /// The step and the per-step passes it calls are compiled optimised from their first call: left
    /// to tiered compilation they ran unoptimised for the first seconds of a level (the runtime keeps
    /// putting the upgrade off while new code is still being compiled, as at a scene's start), and
    /// cost the frame two to three times the library's own step until then.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected internal override void OnPhysicsStep(float step)
    {
        _step++;
        if (_step == 1)
        {
            ReserveForPlay();
        }

        _joints.MakePending();
        ReviewParking();
        _poses.TakeOver(step);
        _joints.ChooseSolverIterations();
        _world.Step(step, false);
        _events.CollectContacts();
        _poses.WriteBack();
        _events.CollectOverlaps();
        _events.Dispatch();
    }

    /// <inheritdoc/>
    protected internal override void OnUnloaded()
    {
        foreach (BodyHost host in _staticHosts)
        {
            _poses.StopListening(host);
            Forget(host);
        }

        foreach (BodyHost host in _moving)
        {
            Forget(host);
            host.Component!.Host = null;
        }

        _joints.Clear();

        // Emptied rather than thrown away, for the next scene (see OnAttached). Shapes leave their
        // bodies first, so that a collider keeping its shape for reuse finds it free.
        foreach (BodyHost host in _staticHosts)
        {
            host.Body.ClearShapes(MassInertiaUpdateMode.Preserve);
        }

        foreach (BodyHost host in _moving)
        {
            host.Body.ClearShapes(MassInertiaUpdateMode.Preserve);
        }

        _unloaded = true;
        _world.NarrowPhaseFilter = null;
        _world.BroadPhaseFilter = null;
        _world.Clear();
        if (t_emptiedWorld is null)
        {
            t_emptiedWorld = _world;
        }
        else
        {
            _world.Dispose();
        }
        _moving.Clear();
        _staticHosts.Clear();
        _poses.Clear();
        _staticHostByObject.Clear();
        _colliderByShape.Clear();
        _events.Clear();
    }

    // The level is in the world by its first step. Room for what play adds (spawned bodies, their
    // contacts, trigger overlaps) is made now, in the load's frame, so that no step of play allocates
    // by growing a table; the spare bodies are topped up for the first spawns for the same reason.
    private void ReserveForPlay()
    {
        const int Room = 64;
        _moving.EnsureCapacity(_moving.Count + Room);
        _staticHosts.EnsureCapacity(_staticHosts.Count + Room);
        _poses.Reserve(Room);
        _staticHostByObject.EnsureCapacity(_staticHostByObject.Count + Room);
        _colliderByShape.EnsureCapacity(_colliderByShape.Count + Room);
        _scratchColliders.EnsureCapacity(Room);
        _scratchArbiters.EnsureCapacity(Room);
        _ignoredColliders.EnsureCapacity(_ignoredColliders.Count + _ignoredRoom + Room);
        LibraryInternals.ReserveFreeTreeNodes(_world.DynamicTree, _world.DynamicTree.Nodes.Length + (2 * Room));
        _events.Reserve(Room);
        _spareBodies.TopUp();
        LibraryInternals.ReserveIslandSearch(4 * Room);

        // An island can hold at most every moving body there is.
        LibraryInternals.ReserveIslands(_world, bodies: System.Math.Min(_moving.Count + (Room / 8), 2 * Room), spare: Room / 4);

        // The level's own listeners are listed now rather than at each piece's first contact. Its
        // bodies get room for many contacts: fallen ragdolls lie on the ground and on the figures
        // and pieces they strike, a bone on each.
        foreach (BodyHost host in _staticHosts)
        {
            LibraryInternals.ReserveContacts(host.Body, 3 * Room / 8);
            foreach (Collider collider in host.Colliders)
            {
                ContactStream.ListenersOf(collider.Object, ref collider.Listeners, ref collider.ListenersVersion);
            }
        }

        foreach (BodyHost host in _moving)
        {
            LibraryInternals.ReserveContacts(host.Body, 3 * Room / 8);
            ContactStream.ListenersOf(host.Object, ref host.Listeners, ref host.ListenersVersion);
            foreach (Collider collider in host.Colliders)
            {
                ContactStream.ListenersOf(collider.Object, ref collider.Listeners, ref collider.ListenersVersion);
            }
        }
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
                _joints.Add(joint);
            }
        }
    }

    // Most bodies carry one collider; only the others need the lookup by shape.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal Collider? ColliderOf(Jitter2.Dynamics.RigidBody body, ulong shapeId)
    {
        if (body.Tag is BodyHost { Colliders: { Count: 1 } colliders } && colliders[0].Shape?.ShapeId == shapeId)
        {
            return colliders[0];
        }

        return _colliderByShape.GetValueOrDefault(shapeId);
    }


    // A library world with room made for the contacts of play: a ragdoll coming down or a burst of
    // bullets makes a few dozen pairs at once, and the world keeps the room for every later scene.
    internal static World NewLibraryWorld()
    {
        const int PairsPerShard = 16;
        const int SpareContactRecords = 256;
        var world = new World();
        Interlocked.CompareExchange(ref s_libraryIterations, new IterationDefaults(world.SolverIterations), null);
        LibraryInternals.ReserveContactRecords(world, PairsPerShard, SpareContactRecords);
        return world;
    }

    // The library's default iterations, read from the first world made (every one is made by
    // NewLibraryWorld) before anything sets them.
    private sealed class IterationDefaults((int Solver, int Relaxation) iterations)
    {
        public (int Solver, int Relaxation) Iterations { get; } = iterations;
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

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
