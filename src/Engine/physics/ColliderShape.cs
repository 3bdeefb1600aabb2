using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hookline.Engine.Physics;

/// <summary>
/// The physics library's shape for one collider: the primitive placed at the collider's centre on its
/// body, carrying the collider it belongs to (the library's shapes hold no user data of their own).
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape primitive, JVector centre, JMatrix orientation)
        : base(primitive, centre, orientation)
    {
        Owner = owner;
        IsBox = primitive is BoxShape;
    }

    public Collider Owner { get; }

    /// <summary>Boxes get exact face normals when they sit square to the world axes.</summary>
    public bool IsBox { get; }
}
