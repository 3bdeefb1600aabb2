using Hookline.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Hookline.Engine.Physics;

/// <summary>A sphere collider of <see cref="Radius"/> around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>The radius, before the object's scale (the largest scale axis applies).</summary>
    [SceneField]
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape BuildPrimitive(Vec3 scale)
    {
        float s = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return new OwnedSphereShape(this, MathF.Max(_radius * s, 1e-4f));
    }
}
