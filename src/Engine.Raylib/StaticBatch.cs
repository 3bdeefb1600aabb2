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
/// Box faces that lie against or inside another merged box are left out (<see cref="HiddenFaces"/>);
/// a chunk is rebuilt too when a chunk whose box touched its own changes, so that a face hidden by a
/// piece switched off since comes back.
/// </summary>
internal sealed class StaticBatch
{
    // Vertices per merged mesh; well inside what one draw can take on any driver.
    private const int MaxVertices = 60000;

    private readonly List<ChunkMeshes> _built = [];

    // Reused by every rebuild: the boxes that may cover a chunk's faces, and per renderer of the
    // chunk the vertices left of it.
    private readonly List<Physics.Bounds> _solids = [];
    private readonly List<int> _vertices = [];
    private DrawList? _list;
    private bool _dropHiddenFaces = true;

    /// <summary>Chunks rebuilt since the batch was made (each rebuild replaces that chunk's meshes).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Chunks the batch holds meshes for, in the draw list's chunk order.</summary>
    public int Count => _built.Count;

    /// <summary>True (the default) to leave out box faces another merged box covers; changing it rebuilds every chunk.</summary>
    public bool DropHiddenFaces
    {
        get => _dropHiddenFaces;
        set
        {
            if (value != _dropHiddenFaces)
            {
                _dropHiddenFaces = value;
                foreach (ChunkMeshes chunk in _built)
                {
                    chunk.Cover.Forget();
                }
            }
        }
    }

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
            if (_built[i].Cover.IsStale(chunks, i))
            {
                Rebuild(_built[i], chunks, i, meshes);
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

    /// <summary>Whether a piece in this material goes into the merged meshes (it is opaque, lit and does not glow).</summary>
    internal static bool IsMerged(Effects.Material? material) =>
        material is null || !(material.IsTransparent || material.HasEmission || material.Unlit);

    private static unsafe int VertexCountOf(Mesh source) => source.Indices != null ? source.TriangleCount * 3 : source.VertexCount;

    private void Rebuild(ChunkMeshes built, IReadOnlyList<StaticChunk> chunks, int index, MeshLibrary meshes)
    {
        built.Unload();
        built.Cover.Work(chunks, index, _dropHiddenFaces, _solids);
        Rebuilds++;
        IReadOnlyList<MeshRenderer> renderers = chunks[index].Renderers;
        _vertices.Clear();
        int first = 0;
        int vertices = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            if (!IsMerged(renderer.Material))
            {
                built.Excluded.Add(renderer);
                _vertices.Add(0);
                continue;
            }

            int count = VisibleVertexCount(meshes.For(renderer), renderer.ModelMatrix, built.Cover.HiddenOf(i));
            _vertices.Add(count);
            if (vertices > 0 && vertices + count > MaxVertices)
            {
                built.Meshes.Add(Merge(built.Cover, renderers, first, i, vertices, meshes));
                first = i;
                vertices = 0;
            }

            vertices += count;
        }

        if (vertices > 0)
        {
            built.Meshes.Add(Merge(built.Cover, renderers, first, renderers.Count, vertices, meshes));
        }
    }

    // The vertices a renderer adds to the merged mesh: all of them, less the hidden faces' triangles.
    private static unsafe int VisibleVertexCount(Mesh source, in Matrix4x4 model, int hidden)
    {
        int count = VertexCountOf(source);
        if (hidden == 0)
        {
            return count;
        }

        int visible = 0;
        for (int i = 0; i < count; i += 3)
        {
            if (!IsHidden(source, i, model, hidden))
            {
                visible += 3;
            }
        }

        return visible;
    }

    // Whether the triangle starting at corner i lies on one of the hidden faces, by its first corner's normal.
    private static unsafe bool IsHidden(Mesh source, int i, in Matrix4x4 model, int hidden)
    {
        if (hidden == 0)
        {
            return false;
        }

        int index = source.Indices != null ? source.Indices[i] : i;
        var local = new Vec3(source.Normals[index * 3], source.Normals[(index * 3) + 1], source.Normals[(index * 3) + 2]);
        // For an axis-aligned matrix the inverse transpose that normals take has the matrix's own
        // pattern of axes and signs, so the matrix itself points the normal to the right face.
        Vec3 world = Vec3.TransformNormal(local, model);
        return (hidden & (1 << HiddenFaces.FaceOf(world))) != 0;
    }

    // Writes renderers [from, to) straight into one new mesh's native buffers, so a rebuild allocates nothing managed.
    private unsafe Mesh Merge(ChunkCover cover, IReadOnlyList<MeshRenderer> renderers, int from, int to, int vertexCount, MeshLibrary meshes)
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
            if (!IsMerged(renderer.Material) || _vertices[r] == 0)
            {
                continue;
            }

            Mesh source = meshes.For(renderer);
            int hidden = cover.HiddenOf(r);
            Matrix4x4 model = renderer.ModelMatrix;
            Matrix4x4.Invert(model, out Matrix4x4 inverse);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            Color colour = SceneRenderer.ToColor(renderer.Material?.Colour ?? Colour.White);
            int count = VertexCountOf(source);
            for (int corner = 0; corner < count; corner += 3)
            {
                if (IsHidden(source, corner, model, hidden))
                {
                    continue;
                }

                for (int i = corner; i < corner + 3; i++, v++)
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
        }

        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    private sealed class ChunkMeshes
    {
        public ChunkCover Cover { get; } = new();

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
