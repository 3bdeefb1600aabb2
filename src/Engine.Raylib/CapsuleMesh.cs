using Raylib_cs;

namespace Hookline.Engine.Raylib;

/// <summary>
/// Builds upright capsule meshes (raylib has no generator for them): a cylinder between two
/// hemispheres, centred on the origin, as one lathe of rings so that normals are smooth across the
/// seams. A capsule cannot be stretched into another size without squashing its caps, so
/// <see cref="MeshLibrary"/> keeps one mesh per size.
/// </summary>
internal static class CapsuleMesh
{
    /// <summary>Segments around at full detail; each lower level of detail halves them, down to 6.</summary>
    public const int FullSegments = 24;

    /// <summary>
    /// A capsule of the given diameter and total height (caps included), uploaded to the GPU, at a
    /// level of detail: 0 is full (24 segments around, 8 rings a cap), each level above halves both.
    /// </summary>
    public static unsafe Mesh Build(float diameter, float height, int detail = 0)
    {
        int segments = System.Math.Max(6, FullSegments >> detail);
        int capRings = System.Math.Max(2, 8 >> detail);
        float radius = System.Math.Max(1e-3f, diameter * 0.5f);
        float straight = System.Math.Max(0f, height - (2f * radius));
        int rows = (2 * capRings) + 2;
        int columns = segments + 1;
        int vertexCount = rows * columns;
        int triangleCount = (rows - 1) * segments * 2;
        var mesh = new Mesh(vertexCount, triangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        Span<float> positions = mesh.VerticesAs<float>();
        Span<float> normals = mesh.NormalsAs<float>();
        Span<float> uvs = mesh.TexCoordsAs<float>();
        Span<ushort> indices = mesh.IndicesAs<ushort>();

        int v = 0;
        for (int row = 0; row < rows; row++)
        {
            // Rows 0..capRings are the lower cap from its pole to its equator; the rest the upper cap.
            bool upper = row > capRings;
            int ring = upper ? row - capRings - 1 : row;
            float latitude = upper
                ? ring * (MathF.PI / 2f) / capRings
                : (-MathF.PI / 2f) + (ring * (MathF.PI / 2f) / capRings);
            float centreY = upper ? straight * 0.5f : -straight * 0.5f;
            float ringRadius = MathF.Cos(latitude);
            float y = MathF.Sin(latitude);
            for (int column = 0; column < columns; column++)
            {
                float around = column * MathF.Tau / segments;
                float nx = ringRadius * MathF.Cos(around);
                float nz = ringRadius * MathF.Sin(around);
                positions[(v * 3) + 0] = nx * radius;
                positions[(v * 3) + 1] = centreY + (y * radius);
                positions[(v * 3) + 2] = nz * radius;
                normals[(v * 3) + 0] = nx;
                normals[(v * 3) + 1] = y;
                normals[(v * 3) + 2] = nz;
                uvs[(v * 2) + 0] = (float)column / segments;
                uvs[(v * 2) + 1] = (float)row / (rows - 1);
                v++;
            }
        }

        int k = 0;
        for (int row = 0; row < rows - 1; row++)
        {
            for (int column = 0; column < segments; column++)
            {
                ushort a = (ushort)((row * columns) + column);
                ushort b = (ushort)(a + 1);
                ushort c = (ushort)(a + columns);
                ushort d = (ushort)(c + 1);
                // Counter-clockwise seen from outside, like raylib's own generated meshes.
                indices[k++] = a;
                indices[k++] = c;
                indices[k++] = d;
                indices[k++] = a;
                indices[k++] = d;
                indices[k++] = b;
            }
        }

        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
