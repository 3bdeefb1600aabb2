using Hookline.Engine.Core;

namespace Hookline.Engine.Physics;

/// <summary>
/// One side's view of a collision: the collider of this side, the other collider and its object,
/// the first contact point, and the normal pointing from the other surface toward this side.
/// </summary>
public readonly record struct Contact(Collider Collider, Collider Other, Vec3 Point, Vec3 Normal)
{
    /// <summary>The other collider's object.</summary>
    public SceneObject OtherObject => Other.Object;
}
