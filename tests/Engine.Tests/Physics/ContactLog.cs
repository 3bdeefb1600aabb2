/*
 * Appends one entry for each contact or trigger hook, in the order they arrive, so tests can check
 * the first, last and consecutive events. Contact hooks go through Add, while trigger hooks build
 * their entry directly because they are given only the other collider. Each entry also keeps the
 * step count and the object's own position at the moment of the call.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

/// <summary>Records every contact and trigger hook its object receives, with the physics step it came in.</summary>
internal sealed class ContactLog : Component
{
    public List<Entry> Entries { get; } = [];

    /// <summary>
    /// Evaluated lazily over the live list, like OfKind: a result enumerated after more steps
    /// includes the newer entries. Call ToList to keep a snapshot.
    /// </summary>
    public IEnumerable<Entry> With(string otherName) => Entries.Where(e => e.Other.Object.Name == otherName);

    public IEnumerable<Entry> OfKind(Kind kind) => Entries.Where(e => e.Kind == kind);

    protected override void OnContactBegin(in Contact contact) => Add(Kind.Begin, contact);

    protected override void OnContactContinue(in Contact contact) => Add(Kind.Continue, contact);

    protected override void OnContactEnd(in Contact contact) => Add(Kind.End, contact);

    /// <summary>
    /// Triggers carry no own collider, normal or point, so Self is null and both vectors are zero.
    /// </summary>
    protected override void OnTriggerBegin(Collider other) => Entries.Add(new Entry(Kind.TriggerBegin, null, other, default, default, Runtime.PhysicsStepCount, Transform.Position));

    protected override void OnTriggerEnd(Collider other) => Entries.Add(new Entry(Kind.TriggerEnd, null, other, default, default, Runtime.PhysicsStepCount, Transform.Position));

    private void Add(Kind kind, in Contact contact) =>
        Entries.Add(new Entry(kind, contact.Collider, contact.Other, contact.Normal, contact.Point, Runtime.PhysicsStepCount, Transform.Position));

    public enum Kind
    {
        Begin,
        Continue,
        End,
        TriggerBegin,
        TriggerEnd,
    }

    public readonly record struct Entry(Kind Kind, Collider? Self, Collider Other, Vec3 Normal, Vec3 Point, long Step, Vec3 Position);
}
