using Raylib_cs;

namespace Hookline.Engine.Raylib;

/// <summary>
/// Builds the unit cylinder (1 wide, 1 high, centred on the origin, upright): one band of side
/// quads with smooth normals and two flat fan caps, indexed. Raylib's own generator cuts the side
/// into stacks that a straight wall does not need and repeats every vertex, which a software
/// rasteriser pays for on every coin: 432 triangles where this has 96. It has one level of detail:
/// coins far and near in one instanced call cost less than two calls with fewer triangles.
/// </summary>
internal static class CylinderMesh
{
    /// <summary>Segments around.</summary>
    public const int Segments = 24;

    /// <summary>The cylinder, uploaded to the GPU.</summary>
    public static Mesh Build()
    {
        MeshGeometry geometry = Geometry();
        var mesh = new Mesh(geometry.Positions.Length / 3, geometry.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        geometry.Positions.CopyTo(mesh.VerticesAs<float>());
        geometry.Normals.CopyTo(mesh.NormalsAs<float>());
        geometry.TexCoords.CopyTo(mesh.TexCoordsAs<float>());
        geometry.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>The cylinder's vertices and triangles, before any upload.</summary>
    public static MeshGeometry Geometry()
    {
        const int segments = Segments;
        int columns = segments + 1;
        // The side's two rows, then each cap as its centre and its own rim (flat normals).
        int vertexCount = (2 * columns) + (2 * (columns + 1));
        var geometry = new MeshGeometry(new float[vertexCount * 3], new float[vertexCount * 3], new float[vertexCount * 2], new ushort[4 * segments * 3]);

        int v = 0;
        for (int row = 0; row < 2; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                (float x, float z) = Around(column, segments);
                Put(geometry, v++, new Vec3(x * 0.5f, row - 0.5f, z * 0.5f), new Vec3(x, 0f, z), (float)column / segments, row);
            }
        }

        int bottom = v;
        v = Cap(geometry, v, segments, -1f);
        int top = v;
        Cap(geometry, v, segments, 1f);

        // Counter-clockwise seen from outside, as CapsuleMesh winds its rows.
        ushort[] indices = geometry.Indices;
        int k = 0;
        for (int column = 0; column < segments; column++)
        {
            ushort a = (ushort)column;
            ushort b = (ushort)(a + 1);
            ushort c = (ushort)(a + columns);
            ushort d = (ushort)(c + 1);
            indices[k++] = a;
            indices[k++] = c;
            indices[k++] = d;
            indices[k++] = a;
            indices[k++] = d;
            indices[k++] = b;
        }

        for (int column = 0; column < segments; column++)
        {
            // The bottom cap is the pole below its rim, the top one the pole above.
            indices[k++] = (ushort)bottom;
            indices[k++] = (ushort)(bottom + 1 + column);
            indices[k++] = (ushort)(bottom + 2 + column);
            indices[k++] = (ushort)(top + 1 + column);
            indices[k++] = (ushort)top;
            indices[k++] = (ushort)(top + 2 + column);
        }

        return geometry;
    }

    private static (float X, float Z) Around(int column, int segments)
    {
        float angle = column * MathF.Tau / segments;
        return (MathF.Cos(angle), MathF.Sin(angle));
    }

    // A cap's centre and its rim at height y (-1 below, 1 above); returns the next free vertex.
    private static int Cap(MeshGeometry geometry, int v, int segments, float y)
    {
        var normal = new Vec3(0f, y, 0f);
        Put(geometry, v++, new Vec3(0f, y * 0.5f, 0f), normal, 0.5f, 0.5f);
        for (int column = 0; column <= segments; column++)
        {
            (float x, float z) = Around(column, segments);
            Put(geometry, v++, new Vec3(x * 0.5f, y * 0.5f, z * 0.5f), normal, 0.5f + (x * 0.5f), 0.5f + (z * 0.5f));
        }

        return v;
    }

    private static void Put(MeshGeometry geometry, int v, Vec3 p, Vec3 n, float u, float w)
    {
        float[] positions = geometry.Positions;
        float[] normals = geometry.Normals;
        float[] uvs = geometry.TexCoords;
        positions[v * 3] = p.X;
        positions[(v * 3) + 1] = p.Y;
        positions[(v * 3) + 2] = p.Z;
        normals[v * 3] = n.X;
        normals[(v * 3) + 1] = n.Y;
        normals[(v * 3) + 2] = n.Z;
        uvs[v * 2] = u;
        uvs[(v * 2) + 1] = w;
    }
}
