using Jitter2.Collision.Shapes;

namespace Hookline.Engine.Physics.Shapes;

/// <summary>An upright capsule centred on its body, belonging to a collider.</summary>
internal sealed class OwnedCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;

    public bool IsBox => false;

    public RigidBodyShape Shape => this;
}
