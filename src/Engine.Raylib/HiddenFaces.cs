using Hookline.Engine.Physics;

namespace Hookline.Engine.Raylib;

/// <summary>
/// Faces of the static level's boxes that no eye outside the solids can see: a face lying against
/// another box or inside one, wholly covered by it (the seam between two floor pieces, the foot of a
/// wall standing on the floor). Leaving them out of the merged mesh saves the rasteriser their
/// samples, which the depth test would throw away anyway. Faces are numbered by the axis they face
/// along and its sign: <c>2 × axis</c> for the face toward −axis, one more for +axis.
/// </summary>
internal static class HiddenFaces
{
    /// <summary>How near two faces count as touching, and how far short of a face a cover may stop, in world units.</summary>
    public const float Tolerance = 5e-4f;

    /// <summary>Every face of a box.</summary>
    public const int All = 0b11_1111;

    /// <summary>The faces of <paramref name="box"/> that one of <paramref name="solids"/> covers, as bits by face number.</summary>
    public static int Of(in Bounds box, ReadOnlySpan<Bounds> solids)
    {
        int hidden = 0;
        for (int s = 0; s < solids.Length && hidden != All; s++)
        {
            hidden |= CoveredBy(box, solids[s]);
        }

        return hidden;
    }

    /// <summary>The faces of <paramref name="box"/> that <paramref name="solid"/> covers whole, from the outside or from within.</summary>
    public static int CoveredBy(in Bounds box, in Bounds solid)
    {
        int hidden = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            int u = (axis + 1) % 3;
            int v = (axis + 2) % 3;
            // The cover has to span the face's whole rectangle...
            if (solid.Min[u] > box.Min[u] + Tolerance || solid.Max[u] < box.Max[u] - Tolerance
                || solid.Min[v] > box.Min[v] + Tolerance || solid.Max[v] < box.Max[v] - Tolerance)
            {
                continue;
            }

            // ...and reach through the face's plane to its outer side: a box inside another, sharing
            // its face, leaves that face in sight.
            float low = box.Min[axis];
            if (solid.Min[axis] < low - Tolerance && solid.Max[axis] >= low - Tolerance)
            {
                hidden |= 1 << (2 * axis);
            }

            float high = box.Max[axis];
            if (solid.Max[axis] > high + Tolerance && solid.Min[axis] <= high + Tolerance)
            {
                hidden |= 1 << ((2 * axis) + 1);
            }
        }

        return hidden;
    }

    /// <summary>The number of the face a world normal of an axis-aligned box points out of.</summary>
    public static int FaceOf(Vec3 normal)
    {
        Vec3 a = Vec3.Abs(normal);
        int axis = a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
        return (2 * axis) + (normal[axis] > 0f ? 1 : 0);
    }

    /// <summary>
    /// True when the matrix keeps a box's faces on the world axes (any scale, quarter turns and
    /// mirrors), so that the box fills its world bounds exactly.
    /// </summary>
    public static bool IsAxisAligned(in Matrix4x4 m)
    {
        return OneAxis(m.M11, m.M12, m.M13) && OneAxis(m.M21, m.M22, m.M23) && OneAxis(m.M31, m.M32, m.M33)
            && OneAxis(m.M11, m.M21, m.M31) && OneAxis(m.M12, m.M22, m.M32) && OneAxis(m.M13, m.M23, m.M33);
    }

    // Exactly one of three entries stands out; the others are rounding noise of a quarter turn.
    private static bool OneAxis(float a, float b, float c)
    {
        float x = MathF.Abs(a);
        float y = MathF.Abs(b);
        float z = MathF.Abs(c);
        float largest = MathF.Max(x, MathF.Max(y, z));
        if (largest <= 0f)
        {
            return false;
        }

        float noise = largest * 1e-5f;
        int standing = (x > noise ? 1 : 0) + (y > noise ? 1 : 0) + (z > noise ? 1 : 0);
        return standing == 1;
    }
}
