using Hookline.Engine.Core;

namespace Hookline.Engine.Effects;

/// <summary>
/// The scene's drawable components that are enabled on active objects, in the order they were
/// enabled. Components add and remove themselves when enabled and disabled; the renderer reads the
/// lists each frame and never changes them. Static renderers are also sorted into chunks along z
/// (<see cref="StaticChunks"/>), so that a change to one piece asks for one chunk to be rebuilt.
/// </summary>
public sealed class DrawList : SceneSystem
{
    /// <summary>How long a slice of the level along z one static chunk covers.</summary>
    public const float StaticChunkLength = 16f;

    private readonly List<MeshRenderer> _meshes = [];
    private readonly List<MeshRenderer> _staticMeshes = [];
    private readonly List<StaticChunk> _chunks = [];
    private readonly Dictionary<int, StaticChunk> _chunksByKey = [];

    // Room for what play adds (a rope, a trail, a few effects at once) without growing in a frame.
    private readonly List<LineRenderer> _lines = new(16);
    private readonly List<TrailRenderer> _trails = new(16);
    private readonly List<ParticleEffect> _particles = new(32);
    private readonly List<BlobShadow> _shadows = new(16);

    /// <summary>Renderers that move and are drawn one by one.</summary>
    public IReadOnlyList<MeshRenderer> Meshes => _meshes;

    /// <summary>Static level renderers, drawn merged.</summary>
    public IReadOnlyList<MeshRenderer> StaticMeshes => _staticMeshes;

    /// <summary>
    /// The static renderers by slice of the level, in the order the slices first filled. A chunk stays
    /// in the list when it empties, so an index names the same chunk for the scene's whole life.
    /// </summary>
    public IReadOnlyList<StaticChunk> StaticChunks => _chunks;

    /// <summary>Enabled line renderers.</summary>
    public IReadOnlyList<LineRenderer> Lines => _lines;

    /// <summary>Enabled trail renderers.</summary>
    public IReadOnlyList<TrailRenderer> Trails => _trails;

    /// <summary>Enabled particle effects.</summary>
    public IReadOnlyList<ParticleEffect> Particles => _particles;

    /// <summary>Enabled blob shadows.</summary>
    public IReadOnlyList<BlobShadow> Shadows => _shadows;

    /// <summary>Counts up whenever the set of static renderers or one of their settings changes; the merged batch is rebuilt then.</summary>
    public int StaticVersion { get; private set; }

    internal void Add(MeshRenderer mesh)
    {
        if (mesh.Static)
        {
            // A static renderer has a chunk exactly while it is listed, which saves a search of the list.
            if (mesh.Chunk is null)
            {
                _staticMeshes.Add(mesh);
                AddToChunk(mesh);
                StaticVersion++;
            }
        }
        else
        {
            AddOnce(_meshes, mesh);
        }
    }

    internal void Remove(MeshRenderer mesh)
    {
        // Taking a static piece out of its chunk measures the chunk again; a whole level going away
        // at once is cleared by the unload instead.
        if (Scene.IsUnloading)
        {
            return;
        }

        if (mesh.Chunk is not null)
        {
            _staticMeshes.Remove(mesh);
            RemoveFromChunk(mesh);
            StaticVersion++;
        }
        else
        {
            _meshes.Remove(mesh);
        }
    }

    /// <summary>A static renderer's shape, size or look changed: its chunk is rebuilt, moved to another if its centre left the slice.</summary>
    internal void MarkStaticChanged(MeshRenderer mesh)
    {
        if (mesh.Chunk is not null)
        {
            RemoveFromChunk(mesh);
            AddToChunk(mesh);
            StaticVersion++;
        }
    }

    internal void Add(LineRenderer line) => AddOnce(_lines, line);

    internal void Remove(LineRenderer line) => _lines.Remove(line);

    internal void Add(TrailRenderer trail) => AddOnce(_trails, trail);

    internal void Remove(TrailRenderer trail) => _trails.Remove(trail);

    internal void Add(ParticleEffect effect) => AddOnce(_particles, effect);

    internal void Add(BlobShadow shadow) => AddOnce(_shadows, shadow);

    internal void Remove(BlobShadow shadow) => _shadows.Remove(shadow);

    internal void Remove(ParticleEffect effect) => _particles.Remove(effect);

    /// <inheritdoc/>
    protected internal override void OnUnloaded()
    {
        _meshes.Clear();
        foreach (MeshRenderer mesh in _staticMeshes)
        {
            mesh.Chunk = null;
        }

        _staticMeshes.Clear();
        foreach (StaticChunk chunk in _chunks)
        {
            chunk.Clear();
        }

        _lines.Clear();
        _trails.Clear();
        _particles.Clear();
        _shadows.Clear();
        StaticVersion++;
    }

    private void AddToChunk(MeshRenderer mesh)
    {
        Physics.Bounds bounds = mesh.WorldBounds;
        int key = (int)MathF.Floor(bounds.Center.Z / StaticChunkLength);
        if (!_chunksByKey.TryGetValue(key, out StaticChunk? chunk))
        {
            chunk = new StaticChunk(key);
            _chunksByKey.Add(key, chunk);
            _chunks.Add(chunk);
        }

        chunk.Add(mesh, bounds);
        mesh.Chunk = chunk;
    }

    private static void RemoveFromChunk(MeshRenderer mesh)
    {
        mesh.Chunk?.Remove(mesh);
        mesh.Chunk = null;
    }

    private static void AddOnce<T>(List<T> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
