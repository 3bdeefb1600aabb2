using Hookline.Engine.Core.Math;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Effects;

/// <summary>
/// The volume a perspective view can see: four side planes through the eye, a near and a far plane,
/// each with its normal pointing inward. A box is kept when it is not wholly outside any one plane,
/// which can keep a box near a corner that is in fact outside; it never drops one that shows.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Plane _left;
    private readonly Plane _right;
    private readonly Plane _top;
    private readonly Plane _bottom;
    private readonly Plane _near;
    private readonly Plane _far;

    private ViewFrustum(Plane left, Plane right, Plane top, Plane bottom, Plane near, Plane far)
    {
        _left = left;
        _right = right;
        _top = top;
        _bottom = bottom;
        _near = near;
        _far = far;
    }

    /// <summary>
    /// The frustum of a view at <paramref name="eye"/> looking down its own +z, with a vertical field of
    /// view in degrees and a width-to-height aspect; nothing nearer than <paramref name="near"/> or
    /// farther than <paramref name="far"/> along the view direction is inside.
    /// </summary>
    public static ViewFrustum Perspective(Vec3 eye, Quaternion rotation, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        Vec3 forward = Vec3.Transform(Vec3.UnitZ, rotation);
        Vec3 right = Vec3.Transform(Vec3.UnitX, rotation);
        Vec3 up = Vec3.Transform(VecMath.Up, rotation);
        float tanVertical = MathF.Tan(fieldOfViewDegrees * Core.Math.VecMath.Deg2Rad * 0.5f);
        float tanHorizontal = tanVertical * aspect;
        return new ViewFrustum(
            Through(eye, (forward * tanHorizontal) + right),
            Through(eye, (forward * tanHorizontal) - right),
            Through(eye, (forward * tanVertical) - up),
            Through(eye, (forward * tanVertical) + up),
            Through(eye + (forward * near), forward),
            Through(eye + (forward * far), -forward));
    }

    /// <summary>False only when the box lies wholly outside the frustum.</summary>
    public bool Intersects(in Bounds box) =>
        InFront(_left, box) && InFront(_right, box) && InFront(_top, box) && InFront(_bottom, box) && InFront(_near, box) && InFront(_far, box);

    private static Plane Through(Vec3 point, Vec3 inward)
    {
        Vec3 normal = Vec3.Normalize(inward);
        return new Plane(normal, -Vec3.Dot(normal, point));
    }

    // The box corner farthest along the plane's normal decides: if even it is behind, all of the box is.
    private static bool InFront(in Plane plane, in Bounds box)
    {
        Vec3 n = plane.Normal;
        var corner = new Vec3(n.X >= 0f ? box.Max.X : box.Min.X, n.Y >= 0f ? box.Max.Y : box.Min.Y, n.Z >= 0f ? box.Max.Z : box.Min.Z);
        return Vec3.Dot(n, corner) + plane.D >= 0f;
    }
}
