/*
 * Turns the physics library's arbiters and the triggers' overlaps into begin, continue and end
 * events by comparing what touches now with the pairs remembered in _contacts and _overlaps.
 * CollectContacts reads awake bodies through CollectArbiter, which stamps a touching pair with
 * _step; a pair left with an older stamp has ended or is asleep. CollectOverlaps keeps its pairs
 * by the same stamp but runs its own shape tests. The passes only add to _queued, so _step must
 * have advanced since the last pass, and Dispatch must follow before handlers hear anything.
 */
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hookline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Ends the collider's remembered pairs with the point and normal last stored. Since the
    /// entries are removed here, the later passes cannot end them a second time.
    /// </summary>
    private void QueueEndsOf(Collider collider)
    {
        for (int i = _contacts.Count - 1; i >= 0; i--)
        {
            ref PairState s = ref _contacts[i];
            if (s.A == collider || s.B == collider)
            {
                // The event is built before RemoveAt, because s refers to the slot being removed.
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

        // Settles the pairs without this step's stamp. Walking from the end lets RemoveAt drop an
        // entry without another being skipped.
        for (int i = _contacts.Count - 1; i >= 0; i--)
        {
            ref PairState s = ref _contacts[i];
            if (s.Step == _step)
            {
                continue;
            }

            // A pair left with no moving side (a body switched off under its collider) reports no more.
            if (IsAsleep(s.A) && IsAsleep(s.B) && !(IsStatic(s.A) && IsStatic(s.B)))
            {
                // Stamped without reading its arbiter: a box asleep on a floor goes on reporting
                // its last point and normal. A pair of two static sides takes the other branch and
                // ends.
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool IsAsleep(Collider collider) => collider.Host is { } host && !host.Body.IsActive;

    /// <summary>
    /// A collider without a host counts as static here but not as asleep in IsAsleep, so a pair
    /// with such a side fails the sleeping test and ends.
    /// </summary>
    private static bool IsStatic(Collider collider) => collider.Host is not { IsStatic: false };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollectArbiter(Arbiter arbiter)
    {
        // A slot counts while it is valid (bits 0-3) or the solver used it this step (bits 4-7): sliding
        // contacts break as the bodies move within the step, after they have pushed.
        ref ContactData data = ref arbiter.Handle.Data;
        // Folds both halves into one bit per slot: a mask of 0010 0000 gives 0000 0010, so slot 1
        // counts although it is no longer valid.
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

        // PairKey puts the smaller id first, so ids 7 and 3 find the same entry as 3 and 7.
        ref PairState state = ref _contacts.GetOrAdd(PairKey(first.Id, second.Id), out bool existed);
        // Two awake bodies both list their arbiter, so a pair can come by twice in a step; the
        // stamp lets only the first sighting queue an event.
        if (existed && state.Step == _step)
        {
            return;
        }

        ref ContactData.Contact contact = ref data.Contact0;
        if ((used & ContactData.MaskContact0) == 0)
        {
            // Only the first used slot is reported. With slots 0 to 2 ruled out and used not zero,
            // slot 3 is the one left and needs no test.
            contact = ref (used & ContactData.MaskContact1) != 0 ? ref data.Contact1
                : ref (used & ContactData.MaskContact2) != 0 ? ref data.Contact2 : ref data.Contact3;
        }

        // The stored normal pushes body 2; body 1's side gets it turned round.
        JVector n = contact.Normal;
        // The offsets are relative to each body's position. Adding it gives a world point on
        // either side, and the event's point lies halfway between the two.
        JVector p1 = JVector.Add(body1.Position, contact.RelativePosition1);
        JVector p2 = JVector.Add(arbiter.Body2.Position, contact.RelativePosition2);
        // Written for known pairs too: the key does not record which collider is body 1, and
        // NormalForA must match the A stored beside it.
        state.A = first;
        state.B = second;
        state.Step = _step;
        state.Point = (JitterMath.ToVec(p1) + JitterMath.ToVec(p2)) * 0.5f;
        state.NormalForA = new Vec3(-n.X, -n.Y, -n.Z);
        _queued.Add(new PhysicsEvent(existed ? PhysicsEventKind.ContactContinue : PhysicsEventKind.ContactBegin, first, second, state.Point, state.NormalForA));
    }

    // Most bodies carry one collider; only the others need the lookup by shape.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Collider? ColliderOf(JBody body, ulong shapeId)
    {
        if (body.Tag is BodyHost { Colliders: { Count: 1 } colliders } && colliders[0].Shape?.ShapeId == shapeId)
        {
            return colliders[0];
        }

        // Also reached when a single collider's shape has another id. An unknown id gives null,
        // and CollectArbiter then skips the pair.
        return _colliderByShape.GetValueOrDefault(shapeId);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
            // The tree finds candidates by bounding box, a coarse sieve; NarrowPhase.Overlap below
            // settles whether the shapes really meet.
            _world.DynamicTree.Query(ref sink, box);
            for (int i = 0; i < _queryHits.Count; i++)
            {
                // A pair that becomes ignored while overlapping is skipped here, misses its stamp
                // and so gets its TriggerEnd below.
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
                // Two overlapping triggers can meet here twice under one key: the first queues the
                // begin and stays A, the second only renews the stamp.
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
        // Unlike contacts, overlaps have no sleeping case: they are tested afresh on each call, so
        // an old stamp means the pair has parted.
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
}
