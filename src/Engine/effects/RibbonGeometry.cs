using Hookline.Engine.Core.Math;

namespace Hookline.Engine.Effects;

/// <summary>
/// Turns a polyline into a flat ribbon facing a viewer: each point gets a left and a right edge
/// point, offset across the line and across the view direction, so the ribbon shows its full width
/// from wherever it is seen. Segment i is the quad (left i, right i, right i+1, left i+1).
/// </summary>
public static class RibbonGeometry
{
    /// <summary>
    /// Fills the edges for <paramref name="points"/> seen from <paramref name="eye"/>, with the full
    /// width of each point in <paramref name="widths"/> (one value for all when it holds one).
    /// Repeated points reuse the direction of their neighbours; a line seen end-on turns about world up.
    /// </summary>
    /// <exception cref="ArgumentException">The edge spans are shorter than the points, or no width is given.</exception>
    public static void Build(ReadOnlySpan<Vec3> points, ReadOnlySpan<float> widths, Vec3 eye, Span<Vec3> left, Span<Vec3> right)
    {
        int count = points.Length;
        if (left.Length < count || right.Length < count)
        {
            throw new ArgumentException("the edge spans must hold one value per point");
        }

        if (widths.Length == 0 || (widths.Length != 1 && widths.Length < count))
        {
            throw new ArgumentException("give one width, or one per point", nameof(widths));
        }

        Vec3 lastDirection = Vec3.UnitZ;
        for (int i = 0; i < count; i++)
        {
            Vec3 direction = Direction(points, i, lastDirection);
            lastDirection = direction;
            Vec3 toEye = eye - points[i];
            Vec3 across = Vec3.Cross(direction, toEye);
            if (across.LengthSquared() < 1e-12f * System.Math.Max(1f, toEye.LengthSquared()))
            {
                across = Vec3.Cross(direction, VecMath.Up);
                if (across.LengthSquared() < 1e-12f)
                {
                    across = Vec3.UnitX;
                }
            }

            float half = 0.5f * (widths.Length == 1 ? widths[0] : widths[i]);
            Vec3 offset = Vec3.Normalize(across) * half;
            left[i] = points[i] - offset;
            right[i] = points[i] + offset;
        }
    }

    /// <summary>The line's direction at a point: toward the next point and from the previous one.</summary>
    private static Vec3 Direction(ReadOnlySpan<Vec3> points, int i, Vec3 fallback)
    {
        Vec3 before = i > 0 ? points[i] - points[i - 1] : Vec3.Zero;
        Vec3 after = i + 1 < points.Length ? points[i + 1] - points[i] : Vec3.Zero;
        Vec3 sum = Unit(before) + Unit(after);
        if (sum.LengthSquared() < 1e-12f)
        {
            // A hairpin or a lone point: fall back on whichever side has length.
            sum = after.LengthSquared() > 0f ? after : before.LengthSquared() > 0f ? before : fallback;
        }

        return Vec3.Normalize(sum);
    }

    private static Vec3 Unit(Vec3 v)
    {
        float length = v.Length();
        return length > 1e-6f ? v / length : Vec3.Zero;
    }
}
