namespace Hookline.Hookline.Tests.Support;

/// <summary>The size a model matrix draws a unit solid at: the lengths of its three axes.</summary>
internal static class MatrixScale
{
    public static Vec3 Scale(this Matrix4x4 m) => new(
        new Vec3(m.M11, m.M12, m.M13).Length(),
        new Vec3(m.M21, m.M22, m.M23).Length(),
        new Vec3(m.M31, m.M32, m.M33).Length());
}
