using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hookline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Stops (or, with <paramref name="ignore"/> false, restores) collisions between two colliders. A pair
    /// already touching stops pushing at once and its contact ends at the next step.
    /// </summary>
    public void IgnorePair(Collider a, Collider b, bool ignore = true)
    {
        EnsureId(a);
        EnsureId(b);
        long key = PairKey(a.Id, b.Id);

        // Neither may have moved: their overlap is looked at afresh all the same.
        MarkOverlapsStale(a);
        MarkOverlapsStale(b);
        if (ignore)
        {
            if (_ignoredColliders.Add(key) && _ignoredRoom > 0)
            {
                _ignoredRoom--;
            }

            DropArbitersBetween(a, b);
        }
        else
        {
            _ignoredColliders.Remove(key);
        }
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> more ignored pairs ahead of play, on top of what earlier
    /// calls asked for and have not used yet: a rig that drops its bones in play calls it at load with
    /// its bone count, so that the drop adds pairs without growing the set in that frame.
    /// </summary>
    public void ReserveIgnoredPairs(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _ignoredRoom += count;
        _ignoredColliders.EnsureCapacity(_ignoredColliders.Count + _ignoredRoom);
    }

    /// <summary>True when the two colliders do not collide with each other.</summary>
    public bool IsIgnored(Collider a, Collider b)
    {
        if (_ignoredColliders.Count > 0 && a.Id != 0 && b.Id != 0 && _ignoredColliders.Contains(PairKey(a.Id, b.Id)))
        {
            return true;
        }

        return a.Host is { JointCount: > 0 } hostA && b.Host is { JointCount: > 0 } hostB
            && _joints.HoldsTogether(hostA, hostB);
    }

    private static void MarkOverlapsStale(Collider collider)
    {
        collider.OverlapsStale = true;
        if (collider.Host is { } host)
        {
            host.OverlapsStale = true;
        }
    }

    private static void WakeIfMoving(JBody body)
    {
        if (body.MotionType != MotionType.Static)
        {
            body.SetActivationState(true);
        }
    }

    internal void DropArbitersOf(Collider collider)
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
}
