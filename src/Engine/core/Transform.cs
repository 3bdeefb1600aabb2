using Hookline.Engine.Core.Math;

namespace Hookline.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World values are derived
/// through the parent chain on every read, so they are never stale.
/// </summary>
public sealed class Transform
{
    private Vec3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vec3 _localScale = Vec3.One;

    internal Transform(SceneObject owner)
    {
        Object = owner;
    }

    /// <summary>The object this transform places.</summary>
    public SceneObject Object { get; }

    /// <summary>The parent's transform, or null for a root object.</summary>
    public Transform? Parent => Object.Parent?.Transform;

    /// <summary>Raised after any local value changes; physics uses it to notice moves by hand.</summary>
    internal int Version { get; private set; }

    /// <summary>Called after any local value changes. The physics world listens on the transforms of
    /// static colliders and their parents, so that it need not poll hundreds of them every step.</summary>
    internal Action? Changed { get; set; }

    /// <summary>Position relative to the parent.</summary>
    public Vec3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Version++;
            Changed?.Invoke();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Version++;
            Changed?.Invoke();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vec3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Version++;
            Changed?.Invoke();
        }
    }

    /// <summary>Local rotation as an Euler triple in degrees.</summary>
    public Vec3 LocalEulerAngles
    {
        get => Euler.FromRotation(_localRotation);
        set => LocalRotation = Euler.ToRotation(value);
    }

    /// <summary>Position in the world.</summary>
    public Vec3 Position
    {
        get
        {
            Transform? parent = Parent;
            if (parent is null)
            {
                return _localPosition;
            }

            parent.ComposeWorld(out Vec3 parentPosition, out Quaternion parentRotation, out Vec3 parentScale);
            return parentPosition + Vec3.Transform(_localPosition * parentScale, parentRotation);
        }
        set
        {
            Transform? parent = Parent;
            LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
        }
    }

    /// <summary>Rotation in the world.</summary>
    public Quaternion Rotation
    {
        get
        {
            Transform? parent = Parent;
            return parent is null ? _localRotation : Quaternion.Normalize(parent.Rotation * _localRotation);
        }
        set
        {
            Transform? parent = Parent;
            LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as an Euler triple in degrees.</summary>
    public Vec3 EulerAngles
    {
        get => Euler.FromRotation(Rotation);
        set => Rotation = Euler.ToRotation(value);
    }

    /// <summary>The product of the scales up the parent chain (exact only without skew).</summary>
    public Vec3 LossyScale
    {
        get
        {
            Transform? parent = Parent;
            return parent is null ? _localScale : parent.LossyScale * _localScale;
        }
    }

    /// <summary>The object's own +z axis in world space.</summary>
    public Vec3 Forward => Vec3.Transform(Vec3.UnitZ, Rotation);

    /// <summary>The object's own +y axis in world space.</summary>
    public Vec3 Up => Vec3.Transform(VecMath.Up, Rotation);

    /// <summary>The object's own +x axis in world space.</summary>
    public Vec3 Right => Vec3.Transform(Vec3.UnitX, Rotation);

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vec3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves the object by <paramref name="delta"/>, along its own axes or the world's.</summary>
    public void Translate(Vec3 delta, Space space = Space.Self)
    {
        Position += space == Space.Self ? Vec3.Transform(delta, Rotation) : delta;
    }

    /// <summary>Rotates by an Euler triple in degrees about the object's own axes or the world's.</summary>
    public void Rotate(Vec3 eulerDegrees, Space space = Space.Self)
    {
        Quaternion delta = Euler.ToRotation(eulerDegrees);
        Rotation = space == Space.Self ? Rotation * delta : delta * Rotation;
    }

    /// <summary>Rotates by <paramref name="degrees"/> about <paramref name="axis"/>, in own or world axes.</summary>
    public void Rotate(Vec3 axis, float degrees, Space space = Space.Self)
    {
        if (axis.LengthSquared() < 1e-20f)
        {
            return;
        }

        Quaternion delta = Quaternion.CreateFromAxisAngle(Vec3.Normalize(axis), degrees * VecMath.Deg2Rad);
        Rotation = space == Space.Self ? Rotation * delta : delta * Rotation;
    }

    /// <summary>Turns the object so its forward points along <paramref name="forward"/>, up toward the hint.</summary>
    public void SetLookRotation(Vec3 forward, Vec3 upHint)
    {
        Rotation = Euler.LookRotation(forward, upHint);
    }

    /// <summary>Turns the object's forward toward a world point.</summary>
    public void LookAt(Vec3 worldPoint) => SetLookRotation(worldPoint - Position, VecMath.Up);

    /// <summary>A point in this object's space to world space.</summary>
    public Vec3 TransformPoint(Vec3 local)
    {
        ComposeWorld(out Vec3 position, out Quaternion rotation, out Vec3 scale);
        return position + Vec3.Transform(local * scale, rotation);
    }

    /// <summary>A world point to this object's space.</summary>
    public Vec3 InverseTransformPoint(Vec3 world)
    {
        ComposeWorld(out Vec3 position, out Quaternion rotation, out Vec3 scale);
        Vec3 unrotated = Vec3.Transform(world - position, Quaternion.Inverse(rotation));
        return new Vec3(SafeDivide(unrotated.X, scale.X), SafeDivide(unrotated.Y, scale.Y), SafeDivide(unrotated.Z, scale.Z));
    }

    /// <summary>A direction in this object's space to world space (rotation only).</summary>
    public Vec3 TransformDirection(Vec3 local) => Vec3.Transform(local, Rotation);

    /// <summary>A world direction to this object's space (rotation only).</summary>
    public Vec3 InverseTransformDirection(Vec3 world) => Vec3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>World matrix (scale, rotation, translation) for drawing.</summary>
    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    // The world pose in one pass down from the root, with the very operations (and so the very bits)
    // of Position, Rotation and LossyScale. Position read through those getters derived every parent's
    // rotation and scale afresh at each level, which for a rig's muzzle eleven levels deep cost a
    // microsecond a read.
    private void ComposeWorld(out Vec3 position, out Quaternion rotation, out Vec3 scale)
    {
        Transform? parent = Parent;
        if (parent is null)
        {
            position = _localPosition;
            rotation = _localRotation;
            scale = _localScale;
            return;
        }

        parent.ComposeWorld(out Vec3 parentPosition, out Quaternion parentRotation, out Vec3 parentScale);
        position = parentPosition + Vec3.Transform(_localPosition * parentScale, parentRotation);
        rotation = Quaternion.Normalize(parentRotation * _localRotation);
        scale = parentScale * _localScale;
    }

    private static float SafeDivide(float value, float by) => by == 0f ? 0f : value / by;
}
