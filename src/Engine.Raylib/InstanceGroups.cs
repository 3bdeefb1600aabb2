using Raylib_cs;

namespace Hookline.Engine.Raylib;

/// <summary>
/// Sorts a frame's renderers into <see cref="InstanceGroup"/>s by mesh, in the order each mesh first
/// appears. Groups are pooled: <see cref="Clear"/> keeps them for the next frame.
/// </summary>
internal sealed class InstanceGroups
{
    private readonly List<InstanceGroup> _pool = [];

    public int Count { get; private set; }

    /// <summary>Copies in all groups together.</summary>
    public int InstanceCount { get; private set; }

    public InstanceGroup this[int index] => _pool[index];

    public void Clear()
    {
        Count = 0;
        InstanceCount = 0;
    }

    public void Add(in Mesh mesh, in InstanceData instance)
    {
        InstanceCount++;
        // A frame has a handful of meshes, so a walk beats hashing and allocates nothing.
        for (int i = 0; i < Count; i++)
        {
            if (_pool[i].Holds(mesh))
            {
                _pool[i].Add(instance);
                return;
            }
        }

        if (Count == _pool.Count)
        {
            _pool.Add(new InstanceGroup());
        }

        InstanceGroup group = _pool[Count++];
        group.Start(mesh);
        group.Add(instance);
    }
}
