using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Engine.Raylib;

/// <summary>
/// The static level merged into a few large meshes with the colour of each piece in its vertices,
/// so hundreds of boxes cost a handful of draw calls. Rebuilt when the scene's static set changes;
/// see-through and glowing pieces stay out and are drawn one by one.
/// </summary>
internal sealed class StaticBatch
{
    // Vertices per merged mesh; well inside what one draw can take on any driver.
    private const int ChunkVertices = 60000;

    private readonly List<Mesh> _chunks = [];
    private readonly List<MeshRenderer> _excluded = [];
    private Scene? _scene;
    private int _version = -1;

    public IReadOnlyList<Mesh> Chunks => _chunks;

    /// <summary>Static renderers that are not merged (see-through or glowing).</summary>
    public IReadOnlyList<MeshRenderer> Excluded => _excluded;

    /// <summary>Rebuilds when the scene or its static set changed since the last call.</summary>
    public void Refresh(Scene scene, DrawList list, MeshLibrary meshes)
    {
        if (scene == _scene && list.StaticVersion == _version)
        {
            return;
        }

        _scene = scene;
        _version = list.StaticVersion;
        Unload();
        Build(list.StaticMeshes, meshes);
    }

    public void Unload()
    {
        foreach (Mesh chunk in _chunks)
        {
            RL.UnloadMesh(chunk);
        }

        _chunks.Clear();
        _excluded.Clear();
    }

    private unsafe void Build(IReadOnlyList<MeshRenderer> renderers, MeshLibrary meshes)
    {
        var positions = new List<Vec3>();
        var normals = new List<Vec3>();
        var colours = new List<Color>();
        foreach (MeshRenderer renderer in renderers)
        {
            Effects.Material? material = renderer.Material;
            if (material is not null && (material.IsTransparent || material.HasEmission || material.Unlit))
            {
                _excluded.Add(renderer);
                continue;
            }

            Mesh source = meshes.For(renderer);
            Matrix4x4 model = renderer.ModelMatrix;
            Matrix4x4.Invert(model, out Matrix4x4 inverse);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            Color colour = SceneRenderer.ToColor(material?.Colour ?? Colour.White);
            int count = source.Indices != null ? source.TriangleCount * 3 : source.VertexCount;
            if (positions.Count + count > ChunkVertices)
            {
                Flush(positions, normals, colours);
            }

            for (int i = 0; i < count; i++)
            {
                int index = source.Indices != null ? source.Indices[i] : i;
                var p = new Vec3(source.Vertices[index * 3], source.Vertices[(index * 3) + 1], source.Vertices[(index * 3) + 2]);
                var n = new Vec3(source.Normals[index * 3], source.Normals[(index * 3) + 1], source.Normals[(index * 3) + 2]);
                positions.Add(Vec3.Transform(p, model));
                normals.Add(Vec3.Normalize(Vec3.TransformNormal(n, normalMatrix)));
                colours.Add(colour);
            }
        }

        Flush(positions, normals, colours);
    }

    private unsafe void Flush(List<Vec3> positions, List<Vec3> normals, List<Color> colours)
    {
        if (positions.Count == 0)
        {
            return;
        }

        var mesh = new Mesh(positions.Count, positions.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        Span<float> p = mesh.VerticesAs<float>();
        Span<float> n = mesh.NormalsAs<float>();
        Span<byte> c = mesh.ColorsAs<byte>();
        for (int i = 0; i < positions.Count; i++)
        {
            p[i * 3] = positions[i].X;
            p[(i * 3) + 1] = positions[i].Y;
            p[(i * 3) + 2] = positions[i].Z;
            n[i * 3] = normals[i].X;
            n[(i * 3) + 1] = normals[i].Y;
            n[(i * 3) + 2] = normals[i].Z;
            c[i * 4] = colours[i].R;
            c[(i * 4) + 1] = colours[i].G;
            c[(i * 4) + 2] = colours[i].B;
            c[(i * 4) + 3] = colours[i].A;
        }

        RL.UploadMesh(ref mesh, false);
        _chunks.Add(mesh);
        positions.Clear();
        normals.Clear();
        colours.Clear();
    }
}
