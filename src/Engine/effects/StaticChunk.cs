using Hookline.Engine.Physics;

namespace Hookline.Engine.Effects;

/// <summary>
/// The static renderers whose centres fall in one slice of the level along z. The renderer merges
/// each chunk into its own meshes and skips chunks outside the view, so switching a piece on or off
/// rebuilds only its chunk, which <see cref="Version"/> tells.
/// </summary>
public sealed class StaticChunk
{
    private readonly List<MeshRenderer> _renderers = [];

    internal StaticChunk(int key)
    {
        Key = key;
    }

    /// <summary>Which slice: the chunk holds centres from <c>Key × length</c> up to the next slice.</summary>
    public int Key { get; }

    /// <summary>The renderers merged into this chunk.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>The world box around every renderer of the chunk; empty chunks have an inverted box.</summary>
    public Bounds Bounds { get; private set; } = Empty;

    /// <summary>Counts up whenever the chunk's renderers or one of their settings change.</summary>
    public int Version { get; private set; }

    private static Bounds Empty => new(new Vec3(float.MaxValue), new Vec3(float.MinValue));

    internal void Add(MeshRenderer renderer, Bounds bounds)
    {
        _renderers.Add(renderer);
        Bounds = new Bounds(Vec3.Min(Bounds.Min, bounds.Min), Vec3.Max(Bounds.Max, bounds.Max));
        Version++;
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (!_renderers.Remove(renderer))
        {
            return;
        }

        Bounds = Empty;
        for (int i = 0; i < _renderers.Count; i++)
        {
            Bounds b = _renderers[i].WorldBounds;
            Bounds = new Bounds(Vec3.Min(Bounds.Min, b.Min), Vec3.Max(Bounds.Max, b.Max));
        }

        Version++;
    }

    internal void Clear()
    {
        _renderers.Clear();
        Bounds = Empty;
        Version++;
    }
}
