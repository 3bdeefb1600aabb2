using System.Runtime.CompilerServices;
using Hookline.Engine.Core;
using Hookline.Engine.Physics.Shapes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hookline.Engine.Physics.Contacts;

/// <summary>
/// The contact and trigger events of the world: after each step it reads the touching pairs from the
/// library (begin, continue every step while touching, sleeping pairs included, end), finds the
/// trigger overlaps (begin, end), and then hands every event to the components of both sides on the
/// main thread, in a stable order. Ends caused by switching off or destroying a collider, body or
/// object while touching are queued for the next step. It owns the pair records, the trigger list and
/// the event queues; the world it serves answers which collider a library shape is and which pairs
/// are ignored.
/// </summary>
internal sealed class ContactStream
{
    private readonly PhysicsWorld _world;
    private readonly PairTable _contacts = new();
    private readonly PairTable _overlaps = new();
    private readonly List<Collider> _triggers = [];
    private readonly List<IDynamicTreeProxy> _queryHits = new(64);
    private List<PhysicsEvent> _queued = new(256);
    private List<PhysicsEvent> _dispatching = new(256);

    public ContactStream(PhysicsWorld world)
    {
        _world = world;
    }

    /// <summary>Contact and trigger events handed out so far.</summary>
    public long EventCount { get; private set; }

    /// <summary>A collider joins (or leaves) the trigger volumes whose overlaps are looked for.</summary>
    public void SetTrigger(Collider collider, bool isTrigger)
    {
        // From the end, where a spawned bullet's trigger is, behind the level's coins and pads; the
        // order of the rest is the order events go out in, and stays as it was.
        int index = _triggers.LastIndexOf(collider);
        if (index >= 0)
        {
            _triggers.RemoveAt(index);
        }

        if (isTrigger)
        {
            collider.OverlapsStale = true;
            _triggers.Add(collider);
        }
    }

    /// <summary>Room for what play adds, made before the first step (see <see cref="PhysicsWorld"/>).</summary>
    public void Reserve(int room)
    {
        _triggers.EnsureCapacity(_triggers.Count + room);
        _contacts.Reserve(4 * room);
        _overlaps.Reserve(room);
    }

    /// <summary>Forgets every pair and queued event, as the scene unloads.</summary>
    public void Clear()
    {
        _triggers.Clear();
        _contacts.Clear();
        _overlaps.Clear();
        _queued.Clear();
    }

    private static bool IsLive(SceneObject obj) => !obj.IsDestroyed && obj.Scene is not null && obj.ActiveInHierarchy;

    public void QueueEndsOf(Collider collider)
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CollectContacts()
    {
        // Sleeping bodies keep their contacts as they were; only awake ones are read afresh.
        List<BodyHost> moving = _world.MovingHosts;
        for (int i = 0; i < moving.Count; i++)
        {
            JBody body = moving[i].Body;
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
            if (s.Step == _world.StepCount)
            {
                continue;
            }

            // A pair left with no moving side (a body switched off under its collider) reports no more.
            if (IsAsleep(s.A) && IsAsleep(s.B) && !(IsStatic(s.A) && IsStatic(s.B)))
            {
                s.Step = _world.StepCount;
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

    private static bool IsStatic(Collider collider) => collider.Host is not { IsStatic: false };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        Collider? first = _world.ColliderOf(body1, data.Key.Key1);
        Collider? second = _world.ColliderOf(arbiter.Body2, data.Key.Key2);
        if (first is null || second is null)
        {
            return;
        }

        ref PairState state = ref _contacts.GetOrAdd(PhysicsWorld.PairKey(first.Id, second.Id), out bool existed);
        if (existed && state.Step == _world.StepCount)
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
        state.Step = _world.StepCount;
        state.Point = (JitterMath.ToVec(p1) + JitterMath.ToVec(p2)) * 0.5f;
        state.NormalForA = new Vec3(-n.X, -n.Y, -n.Z);
        _queued.Add(new PhysicsEvent(existed ? PhysicsEventKind.ContactContinue : PhysicsEventKind.ContactBegin, first, second, state.Point, state.NormalForA));
    }

    // Most triggers of a level are static (coins, zones, landing pads) and can only meet moving bodies,
    // while few bodies move at a time. So the boxes of the bodies that moved since the last pass mark
    // the static triggers they reach first, and a static trigger that did not move and was not reached
    // is skipped: its overlaps are with bodies at rest and stay as they are. Every other trigger looks
    // for its overlaps as it always did, in the same order, so the events and their order are those of
    // looking from every trigger.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CollectOverlaps()
    {
        long step = _world.StepCount;
        MarkTriggersNearMovedBodies(step);
        for (int t = 0; t < _triggers.Count; t++)
        {
            Collider trigger = _triggers[t];
            RigidBodyShape? shape = trigger.Shape;
            BodyHost? host = trigger.Host;
            if (shape is null || host is null)
            {
                continue;
            }

            if (host.IsStatic && !trigger.OverlapsStale && trigger.OverlapCandidateStep != step && !MovedSinceLastPass(host, step))
            {
                continue;
            }

            trigger.OverlapsStale = false;
            trigger.OverlapsFoundStep = step;

            _queryHits.Clear();
            var sink = new CollectionSink<IDynamicTreeProxy>(_queryHits);
            shape.CalculateBoundingBox(host.Body.Orientation, host.Body.Position, out JBoundingBox box);
            _world.LibraryWorld.DynamicTree.Query(ref sink, box);
            for (int i = 0; i < _queryHits.Count; i++)
            {
                if (_queryHits[i] is not IColliderShape other || other.Owner.Host is not { } otherHost || otherHost == host
                    || (host.IsStatic && otherHost.IsStatic) || _world.IsIgnored(trigger, other.Owner))
                {
                    continue;
                }

                JBody a = host.Body;
                JBody b = otherHost.Body;
                if (!NarrowPhase.Overlap(shape, other.Shape, a.Orientation, b.Orientation, a.Position, b.Position))
                {
                    continue;
                }

                ref PairState state = ref _overlaps.GetOrAdd(PhysicsWorld.PairKey(trigger.Id, other.Owner.Id), out bool existed);
                if (!existed)
                {
                    state.A = trigger;
                    state.B = other.Owner;
                    _queued.Add(new PhysicsEvent(PhysicsEventKind.TriggerBegin, trigger, other.Owner, default, default));
                }

                state.Step = _world.StepCount;
            }
        }

        _queryHits.Clear();
        for (int i = _overlaps.Count - 1; i >= 0; i--)
        {
            ref PairState s = ref _overlaps[i];
            if (s.Step == step)
            {
                continue;
            }

            // A skipped trigger's overlap with a body that has not moved either is still there.
            if (s.A.OverlapsFoundStep != step && s.B.Host is { IsStatic: false } other && !MovedSinceLastPass(other, step))
            {
                s.Step = step;
                continue;
            }

            _queued.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnd, s.A, s.B, default, default));
            _overlaps.RemoveAt(i);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MarkTriggersNearMovedBodies(long step)
    {
        List<BodyHost> moving = _world.MovingHosts;
        for (int h = 0; h < moving.Count; h++)
        {
            BodyHost host = moving[h];
            if (host.Colliders.Count == 0 || !MovedSinceLastPass(host, step))
            {
                continue;
            }

            List<Collider> colliders = host.Colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                if (colliders[c].Shape is not { } shape)
                {
                    continue;
                }

                _queryHits.Clear();
                var sink = new CollectionSink<IDynamicTreeProxy>(_queryHits);
                shape.CalculateBoundingBox(host.Body.Orientation, host.Body.Position, out JBoundingBox box);
                _world.LibraryWorld.DynamicTree.Query(ref sink, box);
                for (int i = 0; i < _queryHits.Count; i++)
                {
                    if (_queryHits[i] is IColliderShape { Owner: { IsTrigger: true } trigger } && trigger.Host is { IsStatic: true })
                    {
                        trigger.OverlapCandidateStep = step;
                    }
                }
            }
        }

        _queryHits.Clear();
    }

    // Whether the body moved, woke or took a collider since the last trigger pass; asked once a pass,
    // since the answer also records where the body is for the next.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool MovedSinceLastPass(BodyHost host, long step)
    {
        if (host.OverlapsSeenStep == step)
        {
            return host.MovedForOverlaps;
        }

        JBody body = host.Body;
        JVector position = body.Position;
        JQuaternion orientation = body.Orientation;
        JVector was = host.OverlapPosition;
        JQuaternion wasTurned = host.OverlapOrientation;
        bool moved = host.OverlapsStale || (!host.IsStatic && body.IsActive)
            || position.X != was.X || position.Y != was.Y || position.Z != was.Z
            || orientation.X != wasTurned.X || orientation.Y != wasTurned.Y || orientation.Z != wasTurned.Z || orientation.W != wasTurned.W;
        host.OverlapsSeenStep = step;
        host.MovedForOverlaps = moved;
        host.OverlapsStale = false;
        host.OverlapPosition = position;
        host.OverlapOrientation = orientation;
        return moved;
    }


    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Dispatch()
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DeliverContact(PhysicsEventKind kind, Collider self, Collider other, Vec3 point, Vec3 normal)
    {
        var contact = new Contact(self, other, point, normal);
        DeliverContact(kind, self.Object, ListenersOf(self.Object, ref self.Listeners, ref self.ListenersVersion), contact);
        if (self.Host is { IsStatic: false } host && host.Object != self.Object)
        {
            DeliverContact(kind, host.Object, ListenersOf(host.Object, ref host.Listeners, ref host.ListenersVersion), contact);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
                _world.Scene.Runtime.ReportHookError(error, component, HookName(kind));
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DeliverTrigger(PhysicsEventKind kind, Collider self, Collider other)
    {
        DeliverTrigger(kind, self.Object, ListenersOf(self.Object, ref self.Listeners, ref self.ListenersVersion), other);
        if (self.Host is { IsStatic: false } host && host.Object != self.Object)
        {
            DeliverTrigger(kind, host.Object, ListenersOf(host.Object, ref host.Listeners, ref host.ListenersVersion), other);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
                _world.Scene.Runtime.ReportHookError(error, component, HookName(kind));
            }
        }
    }

    // The object's components that override a contact or trigger hook, listed again whenever a
    // component was added or removed since the last listing.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Component[] ListenersOf(SceneObject obj, ref Component[] listed, ref int listedAt)
    {
        IReadOnlyList<Component> components = obj.Components;
        if (listedAt != obj.ComponentsVersion)
        {
            int count = 0;
            for (int i = 0; i < components.Count; i++)
            {
                if (ComponentTypeInfo.For(components[i].GetType()).HasContactHooks)
                {
                    count++;
                }
            }

            // The same array when the number is the same (a reused copy, a swapped component): listing
            // again then allocates nothing; no listeners share the one empty array.
            Component[] listeners = count == listed.Length ? listed : count == 0 ? [] : new Component[count];
            count = 0;
            for (int i = 0; i < components.Count; i++)
            {
                if (ComponentTypeInfo.For(components[i].GetType()).HasContactHooks)
                {
                    listeners[count++] = components[i];
                }
            }

            listed = listeners;
            listedAt = obj.ComponentsVersion;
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
}
