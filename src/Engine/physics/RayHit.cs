using Hookline.Engine.Core;

namespace Hookline.Engine.Physics;

/// <summary>What a ray cast struck: the point, the surface normal there, the distance along the ray,
/// and the collider with its object and layer.</summary>
public readonly record struct RayHit(Vec3 Point, Vec3 Normal, float Distance, Collider Collider)
{
    /// <summary>The struck collider's object.</summary>
    public SceneObject Object => Collider.Object;

    /// <summary>The struck object's layer.</summary>
    public int Layer => Collider.Object.Layer;
}
