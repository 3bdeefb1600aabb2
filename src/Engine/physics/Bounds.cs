namespace Hookline.Engine.Physics;

/// <summary>An axis-aligned box in world space: the world bounds of a collider.</summary>
public readonly record struct Bounds(Vec3 Min, Vec3 Max)
{
    /// <summary>The middle of the box.</summary>
    public Vec3 Center => (Min + Max) * 0.5f;

    /// <summary>The full size along each axis.</summary>
    public Vec3 Size => Max - Min;

    /// <summary>Half the size along each axis.</summary>
    public Vec3 Extents => (Max - Min) * 0.5f;

    /// <summary>True when the point lies inside or on the box.</summary>
    public bool Contains(Vec3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;
}
