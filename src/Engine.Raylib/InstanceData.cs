using System.Runtime.InteropServices;

namespace Hookline.Engine.Raylib;

/// <summary>
/// What the instanced lit shader reads per copy, in the order of its per-instance attributes: the
/// model matrix (System.Numerics' layout is the column-major one the shader's mat4 takes), the
/// colour, the glow with the unlit flag, and how far a capsule's caps are pushed apart.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    /// <summary>Bytes from one copy to the next in the instance buffer.</summary>
    public const int Stride = 28 * sizeof(float);

    public Matrix4x4 Model;

    public Vector4 Colour;

    /// <summary>Emission in rgb, 1 in w for a surface that takes no light.</summary>
    public Vector4 Surface;

    /// <summary>In x: half the straight part of a capsule in the unit mesh's size; 0 for every other shape.</summary>
    public Vector4 Shape;
}
