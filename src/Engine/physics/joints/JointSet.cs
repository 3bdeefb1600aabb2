using System.Runtime.CompilerServices;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hookline.Engine.Physics.Joints;

/// <summary>
/// The joints of the world: those waiting for both their bodies, those made in the library, the body
/// pairs they hold together (which never collide), and the solver iterations a swinging ragdoll needs.
/// </summary>
internal sealed class JointSet
{
    // A limb at rest keeps turning this fast (radians per second) against its limit; see LetLimbRest.
    private const float RestingLimbTurn = 0.6f;

    private readonly PhysicsWorld _world;
    private readonly List<Joint> _pendingJoints = [];
    private readonly List<Joint> _madeJoints = [];
    private readonly Dictionary<long, int> _ignoredHosts = [];
    private readonly (int Solver, int Relaxation) _levelIterations;
    private readonly (int Solver, int Relaxation) _ragdollIterations;

    public JointSet(PhysicsWorld world, (int Solver, int Relaxation) levelIterations)
    {
        _world = world;
        _levelIterations = levelIterations;
        _ragdollIterations = (levelIterations.Solver * 2, levelIterations.Relaxation);
    }

    /// <summary>True when a made joint holds the two bodies together: they do not collide.</summary>
    public bool HoldsTogether(BodyHost a, BodyHost b) => _ignoredHosts.ContainsKey(PhysicsWorld.PairKey(a.Id, b.Id));

    /// <summary>Marks every made joint unmade, as the scene unloads, and forgets them all.</summary>
    public void Clear()
    {
        foreach (Joint joint in _madeJoints)
        {
            joint.MarkUnmade();
        }

        _pendingJoints.Clear();
        _madeJoints.Clear();
        _ignoredHosts.Clear();
    }

    public void Add(Joint joint)
    {
        if (!_pendingJoints.Contains(joint) && !_madeJoints.Contains(joint))
        {
            _pendingJoints.Add(joint);
        }
    }

    public void Remove(Joint joint)
    {
        _pendingJoints.Remove(joint);
        if (_madeJoints.Remove(joint))
        {
            Unmake(joint);
        }
    }

    // A ragdoll's seventeen bones with real masses land from a fall without a joint opening only with
    // twice the library's iterations. They cost every contact in the world, so they are spent only
    // while some jointed body is in physics' hands and awake; a level without a falling ragdoll steps
    // at the library's cost.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ChooseSolverIterations()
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

        if (_world.LibraryWorld.SolverIterations != wanted)
        {
            _world.LibraryWorld.SolverIterations = wanted;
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void MakePending()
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

            // The joint is made in the bodies' poses: a waiting body's stale one would misplace it.
            _world.Unpark(own);
            _world.Unpark(other);
            _world.ReviewParkingSoon();
            Vec3 anchor = Joint.WorldPoint(own.Body, joint.Anchor - own.MassOffset);
            joint.Make(_world.LibraryWorld, own.Body, other.Body, JitterMath.ToJ(anchor));
            joint.MarkMade(anchor, own.Body, other.Body);
            _madeJoints.Add(joint);
            long key = PhysicsWorld.PairKey(own.Id, other.Id);
            _ignoredHosts[key] = _ignoredHosts.GetValueOrDefault(key) + 1;
            own.JointCount++;
            other.JointCount++;
            LetLimbRest(own.Body);
            LetLimbRest(other.Body);
            foreach (Collider collider in own.Colliders)
            {
                _world.DropArbitersOf(collider);
            }
        }
    }

    private void Unmake(Joint joint)
    {
        _world.ReviewParkingSoon();
        joint.Unmake(_world.LibraryWorld);
        joint.MarkUnmade();
        BodyHost? own = joint.GetComponent<RigidBody>()?.Host;
        BodyHost? other = joint.ConnectedBody?.Host;
        if (own is not null && other is not null)
        {
            own.JointCount--;
            other.JointCount--;
            long key = PhysicsWorld.PairKey(own.Id, other.Id);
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

    /// <summary>Marks each body that a made joint ties to a body physics moves (a dynamic one).</summary>
    public void MarkMovingPartners()
    {
        foreach (Joint joint in _madeJoints)
        {
            if (joint.OwnBody?.Tag is not BodyHost own || joint.OtherBody?.Tag is not BodyHost other)
            {
                continue;
            }

            if (own.IsDynamic)
            {
                other.HoldsMovingPartner = true;
            }

            if (other.IsDynamic)
            {
                own.HoldsMovingPartner = true;
            }
        }
    }

    public void UnmakeOn(BodyHost host)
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
}
