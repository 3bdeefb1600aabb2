using System.Runtime.CompilerServices;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hookline.Engine.Physics;

public sealed partial class PhysicsWorld
{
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

    // A ragdoll's seventeen bones with real masses land from a fall without a joint opening only with
    // twice the library's iterations. They cost every contact in the world, so they are spent only
    // while some jointed body is in physics' hands and awake; a level without a falling ragdoll steps
    // at the library's cost.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
}
