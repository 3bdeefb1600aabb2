using Jitter2.LinearMath;

namespace Hookline.Engine.Physics;

/// <summary>Conversions between the engine's vectors and the physics library's.</summary>
internal static class JitterMath
{
    public static JVector ToJ(Vec3 v) => new(v.X, v.Y, v.Z);

    public static Vec3 ToVec(in JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQuat(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>True when the rotation leaves every world axis where it was (identity, up to sign).</summary>
    public static bool IsAxisAligned(in JQuaternion q)
    {
        const float tolerance = 1e-6f;
        return MathF.Abs(q.X) < tolerance && MathF.Abs(q.Y) < tolerance && MathF.Abs(q.Z) < tolerance;
    }
}
