namespace Hookline.Engine.Core.Math;

/// <summary>
/// Euler triples in degrees, in the one convention the whole game uses: a triple (x, y, z)
/// rotates first about z (roll), then about x (pitch), then about y (yaw), all about world-fixed
/// axes. So (0, 90, 0) turns forward (+z) to +x, and (30, 0, 0) tips forward down toward −y.
/// Triples read back from a rotation lie in [0, 360).
/// </summary>
public static class Euler
{
    /// <summary>The rotation of an Euler triple in degrees.</summary>
    public static Quaternion ToRotation(Vec3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(
            degrees.Y * VecMath.Deg2Rad,
            degrees.X * VecMath.Deg2Rad,
            degrees.Z * VecMath.Deg2Rad);

    /// <summary>The Euler triple of a rotation, each angle in [0, 360).</summary>
    public static Vec3 FromRotation(Quaternion rotation)
    {
        Quaternion q = Quaternion.Normalize(rotation);
        Vec3 forward = Vec3.Transform(Vec3.UnitZ, q);
        Vec3 right = Vec3.Transform(Vec3.UnitX, q);
        Vec3 up = Vec3.Transform(VecMath.Up, q);

        float sinPitch = System.Math.Clamp(-forward.Y, -1f, 1f);
        float pitch = MathF.Asin(sinPitch);
        float yaw;
        float roll;
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            // Looking straight up or down: yaw and roll share an axis, so roll is taken as zero.
            roll = 0f;
            yaw = MathF.Atan2(-right.Z, right.X);
        }
        else
        {
            yaw = MathF.Atan2(forward.X, forward.Z);
            roll = MathF.Atan2(right.Y, up.Y);
        }

        return new Vec3(Wrap(pitch * VecMath.Rad2Deg), Wrap(yaw * VecMath.Rad2Deg), Wrap(roll * VecMath.Rad2Deg));
    }

    /// <summary>Wraps an angle in degrees into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        float wrapped = degrees % 360f;
        if (wrapped < 0f)
        {
            wrapped += 360f;
        }

        // Rounding can land exactly on 360 for tiny negative inputs.
        return wrapped >= 360f ? 0f : wrapped;
    }

    /// <summary>
    /// Normalised interpolation of rotations with t clamped to [0, 1], taking the shorter way.
    /// </summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Lerp(a, b, VecMath.Clamp01(t)));

    /// <summary>
    /// The rotation whose forward (+z) is <paramref name="forward"/> and whose up is as close to
    /// <paramref name="upHint"/> as the forward allows. A zero forward gives the identity.
    /// </summary>
    public static Quaternion LookRotation(Vec3 forward, Vec3 upHint)
    {
        if (forward.LengthSquared() < 1e-20f)
        {
            return Quaternion.Identity;
        }

        Vec3 f = Vec3.Normalize(forward);
        Vec3 right = Vec3.Cross(upHint, f);
        if (right.LengthSquared() < 1e-12f)
        {
            // Up hint parallel to forward: any perpendicular right will do; pick a stable one.
            right = Vec3.Cross(MathF.Abs(f.Y) < 0.99f ? VecMath.Up : Vec3.UnitX, f);
        }

        right = Vec3.Normalize(right);
        Vec3 up = Vec3.Cross(f, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }
}
