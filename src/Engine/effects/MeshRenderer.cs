using Hookline.Engine.Core;

namespace Hookline.Engine.Effects;

/// <summary>
/// Draws a primitive solid at the object's transform with a material. A static renderer belongs to
/// the level: the renderer merges all static ones into a few large meshes, so moving a static object
/// after it was first drawn does not move what is shown until the batch is rebuilt (adding, removing,
/// enabling or disabling any static renderer rebuilds it).
/// </summary>
public sealed class MeshRenderer : Component
{
    private MeshShape _shape = MeshShape.Box;
    private Vec3 _size = Vec3.One;
    private Material? _material;
    private bool _static;

    /// <summary>The solid to draw.</summary>
    [SceneField]
    public MeshShape Shape
    {
        get => _shape;
        set
        {
            if (_shape != value)
            {
                _shape = value;
                MarkStaticChanged();
            }
        }
    }

    /// <summary>Full size in the object's own units (see <see cref="MeshShape"/> for how each shape reads it).</summary>
    [SceneField]
    public Vec3 Size
    {
        get => _size;
        set
        {
            // Compared by hand: a generic comparison over a vector is compiled at the first load.
            if (_size != value)
            {
                _size = value;
                MarkStaticChanged();
            }
        }
    }

    /// <summary>The look; null draws plain white.</summary>
    [SceneField]
    public Material? Material
    {
        get => _material;
        set
        {
            if (_material != value)
            {
                _material = value;
                MarkStaticChanged();
            }
        }
    }

    /// <summary>Level geometry that does not move: drawn merged with the other static renderers.</summary>
    [SceneField]
    public bool Static
    {
        get => _static;
        set
        {
            if (_static == value)
            {
                return;
            }

            bool registered = IsActiveAndEnabled;
            if (registered)
            {
                Unregister();
            }

            _static = value;
            if (registered)
            {
                Register();
            }
        }
    }

    /// <summary>The model matrix that maps the unit solid of this shape to the world (scale by size, then the transform).</summary>
    public Matrix4x4 ModelMatrix => Matrix4x4.CreateScale(_shape == MeshShape.Capsule ? Vec3.One : ShapeScale) * Transform.WorldMatrix;

    /// <summary>The world box around the drawn solid, for culling against the view.</summary>
    public Physics.Bounds WorldBounds
    {
        get
        {
            Matrix4x4 m = ModelMatrix;
            Vec3 half = _shape == MeshShape.Capsule ? new Vec3(_size.X, System.Math.Max(_size.X, _size.Y), _size.X) * 0.5f : new Vec3(0.5f);
            var centre = new Vec3(m.M41, m.M42, m.M43);
            var extent = new Vec3(
                (MathF.Abs(m.M11) * half.X) + (MathF.Abs(m.M21) * half.Y) + (MathF.Abs(m.M31) * half.Z),
                (MathF.Abs(m.M12) * half.X) + (MathF.Abs(m.M22) * half.Y) + (MathF.Abs(m.M32) * half.Z),
                (MathF.Abs(m.M13) * half.X) + (MathF.Abs(m.M23) * half.Y) + (MathF.Abs(m.M33) * half.Z));
            return new Physics.Bounds(centre - extent, centre + extent);
        }
    }

    /// <summary>The static chunk this renderer is merged in, while it is registered as static.</summary>
    internal StaticChunk? Chunk { get; set; }

    /// <summary>The scale from the unit solid (1 wide, 1 high) to this renderer's size.</summary>
    public Vec3 ShapeScale => _shape == MeshShape.Sphere ? new Vec3(_size.X) : _shape == MeshShape.Box ? _size : new Vec3(_size.X, _size.Y, _size.X);

    /// <inheritdoc/>
    protected override void OnEnabled() => Register();

    /// <inheritdoc/>
    protected override void OnDisabled() => Unregister();

    private void Register() => Scene?.GetSystem<DrawList>().Add(this);

    private void Unregister() => Scene?.FindSystem<DrawList>()?.Remove(this);

    private void MarkStaticChanged()
    {
        if (_static && IsActiveAndEnabled)
        {
            Scene?.FindSystem<DrawList>()?.MarkStaticChanged(this);
        }
    }
}
