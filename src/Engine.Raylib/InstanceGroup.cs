using Raylib_cs;

namespace Hookline.Engine.Raylib;

/// <summary>
/// The copies of one mesh seen this frame, whatever their materials: drawn with one instanced call,
/// each copy carrying its own colour and surface. The buffer grows to the largest count seen and is
/// kept, so a steady frame allocates nothing.
/// </summary>
internal sealed class InstanceGroup
{
    // Room for a level's worth of copies from the start: one group now holds every sphere and capsule
    // in view, and growing in the middle of play would allocate in a frame.
    private InstanceData[] _instances = new InstanceData[128];

    public Mesh Mesh { get; private set; }

    public int Count { get; private set; }

    public ReadOnlySpan<InstanceData> Instances => _instances.AsSpan(0, Count);

    public bool Holds(in Mesh mesh) => mesh.VaoId == Mesh.VaoId;

    public void Start(in Mesh mesh)
    {
        Mesh = mesh;
        Count = 0;
    }

    public void Add(in InstanceData instance)
    {
        if (Count == _instances.Length)
        {
            Array.Resize(ref _instances, _instances.Length * 2);
        }

        _instances[Count++] = instance;
    }
}
