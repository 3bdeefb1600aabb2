namespace Hookline.Engine.Physics.Contacts;

/// <summary>One event for a pair, queued during the step and handed to both sides after it.
/// <see cref="NormalForA"/> points from <see cref="B"/>'s surface toward <see cref="A"/>.</summary>
internal readonly record struct PhysicsEvent(PhysicsEventKind Kind, Collider A, Collider B, Vec3 Point, Vec3 NormalForA);
