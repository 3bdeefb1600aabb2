using Jitter2.Collision.Shapes;

namespace Hookline.Engine.Physics.Shapes;

/// <summary>
/// A shape in the physics library's world that knows the collider it belongs to (the library's shapes
/// hold no user data of their own, so each primitive is subclassed to carry it).
/// </summary>
internal interface IColliderShape
{
    Collider Owner { get; }

    /// <summary>True for a box that is not turned on its body: it gets exact face normals when the
    /// body sits square to the world axes.</summary>
    bool IsBox { get; }

    RigidBodyShape Shape { get; }
}
