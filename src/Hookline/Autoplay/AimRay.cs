using Hookline.Engine.Core;

namespace Hookline.Autoplay;

/// <summary>
/// The aim ray a drag makes, worked out the way the joystick and the aim controller do: the drag in
/// pixels over the screen's shorter and longer side, scaled to (2·x, 4·y) beside the aim origin's
/// forward axis, cast from one unit above the aim origin.
/// </summary>
public static class AimRay
{
    private static readonly Vec3 RayLift = new(0f, 1f, 0f);

    /// <summary>The screen's sides as the joystick divides by them: the shorter first.</summary>
    public static Vec2 Resolution(Vec2 screenSize) =>
        screenSize.X < screenSize.Y ? screenSize : new Vec2(screenSize.Y, screenSize.X);

    /// <summary>Where the ray starts for an aim origin.</summary>
    public static Vec3 Origin(Transform aim) => aim.Position + RayLift;

    /// <summary>The world direction (not normalised) of the ray for a drag of <paramref name="drag"/> pixels.</summary>
    public static Vec3 Direction(Transform aim, Vec2 drag, Vec2 screenSize)
    {
        Vec2 stick = drag / Resolution(screenSize);
        var local = new Vec3(2f * stick.X, 4f * stick.Y, 1f);
        return Vec3.Transform(local, aim.Rotation);
    }

    /// <summary>
    /// The drag whose ray passes through <paramref name="point"/>, or false when the point is not ahead
    /// of the aim origin (no drag reaches it).
    /// </summary>
    public static bool DragToward(Transform aim, Vec3 point, Vec2 screenSize, out Vec2 drag)
    {
        Vec3 local = Vec3.Transform(point - Origin(aim), Quaternion.Inverse(aim.Rotation));
        if (local.Z <= 1e-3f)
        {
            drag = default;
            return false;
        }

        Vec2 resolution = Resolution(screenSize);
        drag = new Vec2(local.X / local.Z / 2f * resolution.X, local.Y / local.Z / 4f * resolution.Y);
        return true;
    }
}
