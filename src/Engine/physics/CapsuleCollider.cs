using Hookline.Engine.Core;
using Hookline.Engine.Core.Pooling;
using Hookline.Engine.Physics.Shapes;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hookline.Engine.Physics;

/// <summary>
/// A capsule collider: a cylinder with half-sphere ends, <see cref="Height"/> tall from end to end along
/// the own axis <see cref="Direction"/>, of <see cref="Radius"/>, around <see cref="Collider.Center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    // The last capsule built; off every body and of the same size it serves again (see SphereCollider).
    [KeptWhenReused]
    private OwnedCapsuleShape? _built;

    /// <summary>The radius, before the object's scale.</summary>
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

    /// <summary>The full height including both ends, before the object's scale.</summary>
    [SceneField]
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>The own axis the capsule lies along: 0 for x, 1 for y (the default), 2 for z.</summary>
    [SceneField]
    public int Direction
    {
        get => _direction;
        set
        {
            _direction = System.Math.Clamp(value, 0, 2);
            ShapeChanged();
        }
    }

    internal override JMatrix PrimitiveOrientation => _direction switch
    {
        // The library's capsule lies along its own y axis; turn it onto the chosen axis.
        0 => JMatrix.CreateRotationZ(MathF.PI / 2f),
        2 => JMatrix.CreateRotationX(MathF.PI / 2f),
        _ => JMatrix.Identity,
    };

    internal override RigidBodyShape BuildPrimitive(Vec3 scale)
    {
        float along = _direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        float across = _direction switch { 0 => MathF.Max(scale.Y, scale.Z), 2 => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
        float radius = MathF.Max(_radius * across, 1e-4f);
        float length = MathF.Max((_height * along) - (2f * radius), 0f);
        if (_built is { RigidBody: null } built && built.Radius == radius && built.Length == length)
        {
            return built;
        }

        return _built = new OwnedCapsuleShape(this, radius, length);
    }
}
