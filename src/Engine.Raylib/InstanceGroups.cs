using Raylib_cs;

namespace Hookline.Engine.Raylib;

/// <summary>
/// Sorts a frame's renderers into <see cref="InstanceGroup"/>s by mesh and material, in the order
/// each pair first appears. Groups are pooled: <see cref="Clear"/> keeps them for the next frame.
/// </summary>
internal sealed class InstanceGroups
{
    private readonly List<InstanceGroup> _pool = [];

    public int Count { get; private set; }

    public InstanceGroup this[int index] => _pool[index];

    public void Clear() => Count = 0;

    public void Add(in Mesh mesh, Effects.Material? material, in Matrix4x4 model)
    {
        // A frame has a few dozen pairs at most, so a walk beats hashing and allocates nothing.
        for (int i = 0; i < Count; i++)
        {
            if (_pool[i].Holds(mesh, material))
            {
                _pool[i].Add(model);
                return;
            }
        }

        if (Count == _pool.Count)
        {
            _pool.Add(new InstanceGroup());
        }

        InstanceGroup group = _pool[Count++];
        group.Start(mesh, material);
        group.Add(model);
    }
}
