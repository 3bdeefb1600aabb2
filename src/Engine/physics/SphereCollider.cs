using Hookline.Engine.Core;
using Hookline.Engine.Core.Pooling;
using Hookline.Engine.Physics.Shapes;
using Jitter2.Collision.Shapes;

namespace Hookline.Engine.Physics;

/// <summary>A sphere collider of <see cref="Radius"/> around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    // The last sphere built; off every body and of the same radius it serves again (a hook thrown
    // again and again, a reused copy) instead of a new one.
    [KeptWhenReused]
    private OwnedSphereShape? _built;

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
        float radius = MathF.Max(_radius * s, 1e-4f);
        if (_built is { RigidBody: null } built && built.Radius == radius)
        {
            return built;
        }

        return _built = new OwnedSphereShape(this, radius);
    }
}
