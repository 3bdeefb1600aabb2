using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Engine.Raylib;

/// <summary>
/// The static level merged chunk by chunk (see <see cref="DrawList.StaticChunks"/>) into large
/// meshes with the colour of each piece in its vertices, so hundreds of boxes cost a handful of draw
/// calls and a chunk outside the view costs none. A chunk whose version moved on is rebuilt alone;
/// the others keep their meshes. See-through and glowing pieces stay out and are drawn one by one.
/// </summary>
internal sealed class StaticBatch
{
    // Vertices per merged mesh; well inside what one draw can take on any driver.
    private const int MaxVertices = 60000;

    private readonly List<ChunkMeshes> _built = [];
    private DrawList? _list;

    /// <summary>Chunks rebuilt since the batch was made (each rebuild replaces that chunk's meshes).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Chunks the batch holds meshes for, in the draw list's chunk order.</summary>
    public int Count => _built.Count;

    /// <summary>The merged meshes of chunk <paramref name="index"/>.</summary>
    public IReadOnlyList<Mesh> MeshesOf(int index) => _built[index].Meshes;

    /// <summary>Static renderers of chunk <paramref name="index"/> that are not merged (see-through, glowing or unlit).</summary>
    public IReadOnlyList<MeshRenderer> ExcludedOf(int index) => _built[index].Excluded;

    /// <summary>Rebuilds the chunks that changed since the last call; everything when the list is another scene's.</summary>
    public void Refresh(DrawList list, MeshLibrary meshes)
    {
        if (!ReferenceEquals(list, _list))
        {
            Unload();
            _list = list;
        }

        IReadOnlyList<StaticChunk> chunks = list.StaticChunks;
        while (_built.Count < chunks.Count)
        {
            _built.Add(new ChunkMeshes());
        }

        for (int i = 0; i < chunks.Count; i++)
        {
            if (_built[i].Version != chunks[i].Version)
            {
                Rebuild(_built[i], chunks[i], meshes);
            }
        }
    }

    public void Unload()
    {
        foreach (ChunkMeshes chunk in _built)
        {
            chunk.Unload();
        }

        _built.Clear();
        _list = null;
    }

    private static bool IsMerged(Effects.Material? material) =>
        material is null || !(material.IsTransparent || material.HasEmission || material.Unlit);

    private static unsafe int VertexCountOf(Mesh source) => source.Indices != null ? source.TriangleCount * 3 : source.VertexCount;

    private void Rebuild(ChunkMeshes built, StaticChunk chunk, MeshLibrary meshes)
    {
        built.Unload();
        built.Version = chunk.Version;
        Rebuilds++;
        IReadOnlyList<MeshRenderer> renderers = chunk.Renderers;
        int first = 0;
        int vertices = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            if (!IsMerged(renderer.Material))
            {
                built.Excluded.Add(renderer);
                continue;
            }

            int count = VertexCountOf(meshes.For(renderer));
            if (vertices > 0 && vertices + count > MaxVertices)
            {
                built.Meshes.Add(Merge(renderers, first, i, vertices, meshes));
                first = i;
                vertices = 0;
            }

            vertices += count;
        }

        if (vertices > 0)
        {
            built.Meshes.Add(Merge(renderers, first, renderers.Count, vertices, meshes));
        }
    }

    // Writes renderers [from, to) straight into one new mesh's native buffers, so a rebuild allocates nothing managed.
    private static unsafe Mesh Merge(IReadOnlyList<MeshRenderer> renderers, int from, int to, int vertexCount, MeshLibrary meshes)
    {
        var mesh = new Mesh(vertexCount, vertexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        Span<float> p = mesh.VerticesAs<float>();
        Span<float> n = mesh.NormalsAs<float>();
        Span<byte> c = mesh.ColorsAs<byte>();
        int v = 0;
        for (int r = from; r < to; r++)
        {
            MeshRenderer renderer = renderers[r];
            if (!IsMerged(renderer.Material))
            {
                continue;
            }

            Mesh source = meshes.For(renderer);
            Matrix4x4 model = renderer.ModelMatrix;
            Matrix4x4.Invert(model, out Matrix4x4 inverse);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            Color colour = SceneRenderer.ToColor(renderer.Material?.Colour ?? Colour.White);
            int count = VertexCountOf(source);
            for (int i = 0; i < count; i++, v++)
            {
                int index = source.Indices != null ? source.Indices[i] : i;
                Vec3 position = Vec3.Transform(new Vec3(source.Vertices[index * 3], source.Vertices[(index * 3) + 1], source.Vertices[(index * 3) + 2]), model);
                Vec3 normal = Vec3.Normalize(Vec3.TransformNormal(new Vec3(source.Normals[index * 3], source.Normals[(index * 3) + 1], source.Normals[(index * 3) + 2]), normalMatrix));
                p[v * 3] = position.X;
                p[(v * 3) + 1] = position.Y;
                p[(v * 3) + 2] = position.Z;
                n[v * 3] = normal.X;
                n[(v * 3) + 1] = normal.Y;
                n[(v * 3) + 2] = normal.Z;
                c[v * 4] = colour.R;
                c[(v * 4) + 1] = colour.G;
                c[(v * 4) + 2] = colour.B;
                c[(v * 4) + 3] = colour.A;
            }
        }

        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    private sealed class ChunkMeshes
    {
        public int Version { get; set; } = -1;

        public List<Mesh> Meshes { get; } = [];

        public List<MeshRenderer> Excluded { get; } = [];

        public void Unload()
        {
            foreach (Mesh mesh in Meshes)
            {
                RL.UnloadMesh(mesh);
            }

            Meshes.Clear();
            Excluded.Clear();
        }
    }
}
