using Hookline.Engine.Core;
using Hookline.Engine.Core.Pooling;
using Hookline.Engine.Physics.Shapes;
using Jitter2.Collision.Shapes;

namespace Hookline.Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> along the object's own axes, around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vec3 _size = Vec3.One;

    // The last box built; off every body and of the same size it serves again (see SphereCollider).
    [KeptWhenReused]
    private OwnedBoxShape? _built;

    /// <summary>The full size along each own axis, before the object's scale.</summary>
    [SceneField]
    public Vec3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape BuildPrimitive(Vec3 scale)
    {
        Vec3 size = Vec3.Max(_size * scale, new Vec3(1e-4f));
        if (_built is { RigidBody: null } built && built.Size == JitterMath.ToJ(size))
        {
            return built;
        }

        return _built = new OwnedBoxShape(this, size.X, size.Y, size.Z);
    }
}
