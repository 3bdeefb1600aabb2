using System.Runtime.InteropServices;
using Hookline.Engine.Effects;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Raylib;

/// <summary>
/// For one chunk of the static level: which faces of each of its boxes another merged box covers
/// (<see cref="HiddenFaces"/>), and what that answer rests on. A covering box may sit in a
/// neighbouring chunk (floor pieces meet across a chunk's end), so the versions of every chunk whose
/// box touched this one's are kept: when one of them changes (a piece switched off, moved or
/// restyled) the answer is stale and the faces it hid come back with the next rebuild. A face left
/// in that a new piece would cover costs only its samples; a face left out wrongly would be a hole.
/// </summary>
internal sealed class ChunkCover
{
    private readonly List<int> _hidden = [];
    private readonly List<Neighbour> _neighbours = [];
    private int _version = -1;

    /// <summary>True when the chunk or one of the neighbours the answer rests on changed since <see cref="Work"/>, or it never ran.</summary>
    public bool IsStale(IReadOnlyList<StaticChunk> chunks, int index)
    {
        if (_version != chunks[index].Version)
        {
            return true;
        }

        for (int i = 0; i < _neighbours.Count; i++)
        {
            Neighbour n = _neighbours[i];
            if (chunks[n.Index].Version != n.Version)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Asks for the next <see cref="IsStale"/> to say yes.</summary>
    public void Forget() => _version = -1;

    /// <summary>The hidden faces (bits by <see cref="HiddenFaces"/> face number) of the chunk's renderer <paramref name="renderer"/>, as of the last <see cref="Work"/>.</summary>
    public int HiddenOf(int renderer) => _hidden[renderer];

    /// <summary>
    /// Works out the hidden faces of chunk <paramref name="index"/>'s renderers; with
    /// <paramref name="dropHidden"/> false none are. <paramref name="solids"/> is scratch room,
    /// reused so that a rebuild in play allocates nothing once it has grown.
    /// </summary>
    public void Work(IReadOnlyList<StaticChunk> chunks, int index, bool dropHidden, List<Bounds> solids)
    {
        StaticChunk chunk = chunks[index];
        _version = chunk.Version;
        _neighbours.Clear();
        _hidden.Clear();
        solids.Clear();
        if (dropHidden)
        {
            Gather(chunks, index, solids);
        }

        IReadOnlyList<MeshRenderer> renderers = chunk.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            _hidden.Add(dropHidden && IsSolidBox(renderer) ? HiddenFaces.Of(renderer.WorldBounds, CollectionsMarshal.AsSpan(solids)) : 0);
        }
    }

    /// <summary>A merged, opaque box whose faces lie on the world's axes: the only solids that hide faces or have faces hidden.</summary>
    internal static bool IsSolidBox(MeshRenderer renderer)
    {
        return renderer.Shape == MeshShape.Box && StaticBatch.IsMerged(renderer.Material) && HiddenFaces.IsAxisAligned(renderer.ModelMatrix);
    }

    // The solid boxes of every chunk whose box meets this one's (its own included): only they can
    // touch its faces. Those chunks are watched, and so are the slices on either side whatever
    // their boxes: a piece switched back on there usually covers what it covered before.
    private void Gather(IReadOnlyList<StaticChunk> chunks, int index, List<Bounds> solids)
    {
        StaticChunk chunk = chunks[index];
        for (int c = 0; c < chunks.Count; c++)
        {
            StaticChunk other = chunks[c];
            bool touches = Touch(other.Bounds, chunk.Bounds);
            if (c != index && (touches || System.Math.Abs(other.Key - chunk.Key) <= 1))
            {
                _neighbours.Add(new Neighbour(c, other.Version));
            }

            if (!touches)
            {
                continue;
            }

            IReadOnlyList<MeshRenderer> renderers = other.Renderers;
            for (int r = 0; r < renderers.Count; r++)
            {
                if (IsSolidBox(renderers[r]))
                {
                    solids.Add(renderers[r].WorldBounds);
                }
            }
        }
    }

    private static bool Touch(in Bounds a, in Bounds b)
    {
        const float t = HiddenFaces.Tolerance;
        return a.Min.X <= b.Max.X + t && a.Max.X >= b.Min.X - t
            && a.Min.Y <= b.Max.Y + t && a.Max.Y >= b.Min.Y - t
            && a.Min.Z <= b.Max.Z + t && a.Max.Z >= b.Min.Z - t;
    }

    private readonly record struct Neighbour(int Index, int Version);
}
