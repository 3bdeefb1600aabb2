using Jitter2.Collision.Shapes;

namespace Hookline.Engine.Physics.Shapes;

/// <summary>A sphere centred on its body, belonging to a collider.</summary>
internal sealed class OwnedSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;

    public bool IsBox => false;

    public RigidBodyShape Shape => this;
}
