/*
 * Checks the generated cylinder mesh in two passes: the first walks its index triples to test
 * winding against the normals, the second walks its vertices to test radius and extent.
 */
using Hookline.Engine.Raylib;

namespace Hookline.Hookline.Tests.Drawing;

public sealed class CylinderMeshTests
{
    [Fact]
    public void Every_triangle_faces_outward_and_the_shape_fills_the_unit_cylinder()
    {
        MeshGeometry mesh = CylinderMesh.Geometry();

        Assert.Equal(4 * CylinderMesh.Segments, mesh.Indices.Length / 3);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vec3 a = Point(mesh.Positions, mesh.Indices[t]);
            Vec3 b = Point(mesh.Positions, mesh.Indices[t + 1]);
            Vec3 c = Point(mesh.Positions, mesh.Indices[t + 2]);
            // Counter-clockwise seen from outside: the winding's normal agrees with the surface's.
            Vec3 wound = Vec3.Cross(b - a, c - a);
            // Only the sign of the dot product counts, so the summed normals need no normalising.
            // A triangle of zero area gives a zero cross product and fails too.
            Vec3 surface = Point(mesh.Normals, mesh.Indices[t]) + Point(mesh.Normals, mesh.Indices[t + 1]) + Point(mesh.Normals, mesh.Indices[t + 2]);
            Assert.True(Vec3.Dot(wound, surface) > 0f, $"triangle {t / 3} is wound inward");
        }

        var low = new Vec3(float.MaxValue);
        var high = new Vec3(float.MinValue);
        for (int v = 0; v < mesh.Positions.Length / 3; v++)
        {
            Vec3 p = Point(mesh.Positions, v);
            low = Vec3.Min(low, p);
            high = Vec3.Max(high, p);
            // The radius is measured across the y axis, with 0.0001 of slack for float rounding.
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 0f, 0.5001f);
        }

        // Centred, 1 wide and 1 high, as the other unit solids the model matrix stretches.
        Assert.Equal((-0.5f, -0.5f), (low.X, low.Y));
        Assert.Equal((0.5f, 0.5f), (MathF.Round(high.X, 5), high.Y));
        Assert.Equal((-0.5f, 0.5f), (MathF.Round(low.Z, 5), MathF.Round(high.Z, 5)));
    }

    /// <summary>
    /// The index counts vertices, not floats: vertex 2 reads elements 6, 7 and 8.
    /// </summary>
    private static Vec3 Point(float[] data, int index) => new(data[index * 3], data[(index * 3) + 1], data[(index * 3) + 2]);
}
