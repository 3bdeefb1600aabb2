using Hookline.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hookline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal void AddCollider(Collider collider)
    {
        if (collider.Shape is not null || _unloaded)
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
    internal static RigidBody? BodyFor(SceneObject obj)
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
            _events.SetTrigger(collider, true);
        }
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.Shape is null)
        {
            return;
        }

        _events.QueueEndsOf(collider);
        if (collider.IsTrigger)
        {
            _events.SetTrigger(collider, false);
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

        _events.QueueEndsOf(collider);
        DropArbitersOf(collider);
        _events.SetTrigger(collider, collider.IsTrigger);
    }

    internal void AddBody(RigidBody component)
    {
        if (component.Host is not null || _unloaded)
        {
            return;
        }

        BodyHost host = _spareBodies.Take(_nextHostId++, component.Object, component);
        host.MassOffset = component.CenterOfMass * Vec3.Abs(component.Transform.LossyScale);
        JBody body = host.Body;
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
        _reviewParking = true;
    }

    internal void RemoveBody(RigidBody component)
    {
        BodyHost? host = component.Host;
        if (host is null)
        {
            return;
        }

        _joints.UnmakeOn(host);

        // Its colliders stay where they are, static, each on its own object.
        _scratchColliders.Clear();
        _scratchColliders.AddRange(host.Colliders);
        foreach (Collider collider in _scratchColliders)
        {
            if (collider.Object.IsDestroyed || !collider.Object.ActiveInHierarchy)
            {
                // Its own object is going (a hook or a coin destroyed, a piece switched off), so the
                // collider is switched off right after: take it out now rather than make it a static
                // body for that moment, which would cost a body and a shape every time.
                RemoveCollider(collider);
                continue;
            }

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
        component.Host = null;
        _spareBodies.Retire(host);

        // A body jointed to this one may no longer hold anything physics moves.
        _reviewParking = true;
    }

    internal void UpdateMotion(RigidBody component)
    {
        if (component.Host is not { } host)
        {
            return;
        }

        Unpark(host);
        _reviewParking = true;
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

        host = _spareBodies.Take(_nextHostId++, obj, null);
        host.PoseVersion = BodyHost.PoseVersionOf(obj);
        JBody body = host.Body;
        body.MotionType = MotionType.Static;
        body.Position = JitterMath.ToJ(obj.Transform.Position);
        body.Orientation = JitterMath.ToJ(obj.Transform.Rotation);
        body.Tag = host;
        _staticHostByObject.Add(obj, host);
        _staticHosts.Add(host);
        _poses.ListenForMoves(host);
        return host;
    }

    private void Attach(Collider collider, BodyHost host)
    {
        if (!host.IsStatic)
        {
            // A body taking a collider must be where its transform is before its shape goes into the tree.
            Unpark(host);
            _reviewParking = true;
        }

        RigidBodyShape shape = collider.BuildShape(host.Object, host.MassOffset);

        // A reused shape may land somewhere else: its box is measured afresh.
        collider.StaticBoundsShape = null;
        collider.OverlapsStale = true;
        host.OverlapsStale = true;
        collider.Shape = shape;
        collider.Host = host;
        host.Colliders.Add(collider);
        _colliderByShape[shape.ShapeId] = collider;
        host.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);

        // Shapes leaving the tree free its nodes onto a list; with room for every node in use, a
        // volley of them leaving in one frame never grows it.
        LibraryInternals.ReserveFreeTreeNodes(_world.DynamicTree, _world.DynamicTree.Nodes.Length);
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
            _poses.StopListening(host);
            _staticHostByObject.Remove(host.Object);
            RemoveStaticHost(host);
            _spareBodies.Retire(host);
        }
        else if (host.Component is { } component)
        {
            // A kinematic body left without colliders may wait again.
            _reviewParking = true;
            if (!component.IsKinematic)
            {
                host.Body.SetMassInertia(component.Mass);
            }
        }
    }

    // From the end: a spawned static collider (a bullet) went in behind the level's hundreds, and the
    // order of the rest, which is the order statics follow their moves in, stays as it was.
    private void RemoveStaticHost(BodyHost host)
    {
        int index = _staticHosts.LastIndexOf(host);
        if (index >= 0)
        {
            _staticHosts.RemoveAt(index);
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
}
