/*
 * Hands the queued contact and trigger events to the components that have hooks for them. Dispatch
 * walks the queue in order and delivers an event from either collider's side, through
 * DeliverContact or DeliverTrigger. A side reaches the collider's object and, where that is a
 * different one, its non-static body's object; ListenersOf supplies the components from an array
 * cached on the collider or host. An exception thrown by a hook is reported to the scene's
 * runtime, and the remaining components still get their call.
 */
using System.Runtime.CompilerServices;
using Hookline.Engine.Core;

namespace Hookline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// An object that is destroyed, outside a scene or inactive in its hierarchy hears nothing, not
    /// even an end queued while it was live.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool IsLive(SceneObject obj) => !obj.IsDestroyed && obj.Scene is not null && obj.ActiveInHierarchy;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
                    // A collider can lose its shape between queueing and delivery. A begin or
                    // continue is then dropped, while an end goes out without this check, so that
                    // a touch already reported can still be closed.
                    if (e.A.Shape is null || e.B.Shape is null)
                    {
                        break;
                    }

                    DeliverContact(e.Kind, e.A, e.B, e.Point, e.NormalForA);
                    // The other side gets the same point with the normal turned round: (0, -1, 0)
                    // for A becomes (0, 1, 0) for B.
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

        // Counts queued events, not hook calls: an event adds one whether it reached several
        // components, none, or was dropped for a missing shape.
        EventCount += _dispatching.Count;
        // The next swap makes this the list that takes new events, so it has to be empty by then
        // or old events would go out again.
        _dispatching.Clear();
    }

    // A side hears an event on the collider's object and, for a collider on a child of its body, on
    // the body's object too.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DeliverContact(PhysicsEventKind kind, Collider self, Collider other, Vec3 point, Vec3 normal)
    {
        var contact = new Contact(self, other, point, normal);
        // The cache goes in by ref so that ListenersOf can replace the array and its version on
        // the collider itself.
        DeliverContact(kind, self.Object, ListenersOf(self.Object, ref self.Listeners, ref self.ListenersVersion), contact);
        // Without comparing the objects, a collider on its body's own object would have its
        // components called twice. With no host, or a static one, only the collider's object
        // hears.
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
            // Asked again on each turn, because a hook that has just run may have destroyed a
            // component further on; the object's own state is asked once, before the loop.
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
                    // Dispatch sends only the three contact kinds here, so what is left is
                    // ContactEnd.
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

    /// <summary>
    /// Trigger events carry no point or normal, so a hook gets just the other collider. Who hears
    /// is decided as for contacts.
    /// </summary>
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
                    // Contact kinds never come this way from Dispatch, which leaves TriggerEnd.
                    component.RunTriggerEnd(other);
                }
            }
            catch (Exception error)
            {
                Scene.Runtime.ReportHookError(error, component, HookName(kind));
            }
        }
    }

    // The object's components that override a contact or trigger hook, listed again whenever a
    // component was added or removed since the last listing.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Component[] ListenersOf(SceneObject obj, ref Component[] listed, ref int listedAt)
    {
        IReadOnlyList<Component> components = obj.Components;
        // While the version matches, the cached array is returned without looking at a single
        // component. Otherwise a first pass counts: five components, two of them with hooks, give
        // 2, and a cached array of length 2 is filled again in place.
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
            // Starts over as the write index. Both passes ask the same question of the same list,
            // so it ends at the array's length and no slot is left unfilled.
            count = 0;
            for (int i = 0; i < components.Count; i++)
            {
                if (ComponentTypeInfo.For(components[i].GetType()).HasContactHooks)
                {
                    listeners[count++] = components[i];
                }
            }

            listed = listeners;
            // Stored together with the array; with an old version left here, each later call would
            // list again.
            listedAt = obj.ComponentsVersion;
        }

        return listed;
    }

    /// <summary>
    /// Gives the hook's name for error reports; a kind not named in the first four arms reads as a
    /// trigger end.
    /// </summary>
    private static string HookName(PhysicsEventKind kind) => kind switch
    {
        PhysicsEventKind.ContactBegin => "OnContactBegin",
        PhysicsEventKind.ContactContinue => "OnContactContinue",
        PhysicsEventKind.ContactEnd => "OnContactEnd",
        PhysicsEventKind.TriggerBegin => "OnTriggerBegin",
        _ => "OnTriggerEnd",
    };
}
