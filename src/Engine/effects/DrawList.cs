using Hookline.Engine.Core;

namespace Hookline.Engine.Effects;

/// <summary>
/// The scene's drawable components that are enabled on active objects, in the order they were
/// enabled. Components add and remove themselves when enabled and disabled; the renderer reads the
/// lists each frame and never changes them.
/// </summary>
public sealed class DrawList : SceneSystem
{
    private readonly List<MeshRenderer> _meshes = [];
    private readonly List<MeshRenderer> _staticMeshes = [];
    // Room for what play adds (a rope, a trail, a few effects at once) without growing in a frame.
    private readonly List<LineRenderer> _lines = new(16);
    private readonly List<TrailRenderer> _trails = new(16);
    private readonly List<ParticleEffect> _particles = new(32);

    /// <summary>Renderers that move and are drawn one by one.</summary>
    public IReadOnlyList<MeshRenderer> Meshes => _meshes;

    /// <summary>Static level renderers, drawn merged.</summary>
    public IReadOnlyList<MeshRenderer> StaticMeshes => _staticMeshes;

    /// <summary>Enabled line renderers.</summary>
    public IReadOnlyList<LineRenderer> Lines => _lines;

    /// <summary>Enabled trail renderers.</summary>
    public IReadOnlyList<TrailRenderer> Trails => _trails;

    /// <summary>Enabled particle effects.</summary>
    public IReadOnlyList<ParticleEffect> Particles => _particles;

    /// <summary>Counts up whenever the set of static renderers or one of their settings changes; the merged batch is rebuilt then.</summary>
    public int StaticVersion { get; private set; }

    internal void Add(MeshRenderer mesh)
    {
        if (mesh.Static)
        {
            AddOnce(_staticMeshes, mesh);
            StaticVersion++;
        }
        else
        {
            AddOnce(_meshes, mesh);
        }
    }

    internal void Remove(MeshRenderer mesh)
    {
        if (_staticMeshes.Remove(mesh))
        {
            StaticVersion++;
        }

        _meshes.Remove(mesh);
    }

    internal void MarkStaticChanged() => StaticVersion++;

    internal void Add(LineRenderer line) => AddOnce(_lines, line);

    internal void Remove(LineRenderer line) => _lines.Remove(line);

    internal void Add(TrailRenderer trail) => AddOnce(_trails, trail);

    internal void Remove(TrailRenderer trail) => _trails.Remove(trail);

    internal void Add(ParticleEffect effect) => AddOnce(_particles, effect);

    internal void Remove(ParticleEffect effect) => _particles.Remove(effect);

    /// <inheritdoc/>
    protected internal override void OnUnloaded()
    {
        _meshes.Clear();
        _staticMeshes.Clear();
        _lines.Clear();
        _trails.Clear();
        _particles.Clear();
        StaticVersion++;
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
