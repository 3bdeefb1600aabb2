using Jitter2.Collision.Shapes;

namespace Hookline.Engine.Physics.Shapes;

/// <summary>A box centred on its body, belonging to a collider.</summary>
internal sealed class OwnedBoxShape(Collider owner, float x, float y, float z) : BoxShape(x, y, z), IColliderShape
{
    public Collider Owner { get; } = owner;

    public bool IsBox => true;

    public RigidBodyShape Shape => this;
}
