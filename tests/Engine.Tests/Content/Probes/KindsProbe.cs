using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Content.Probes;

/// <summary>A component with a scene field of every value kind files can write.</summary>
public sealed class KindsProbe : Component
{
    [SceneField]
    public int Count;

    [SceneField]
    public float Speed;

    [SceneField]
    public double Precise;

    [SceneField]
    public byte Small;

    [SceneField]
    public bool Flag;

    [SceneField]
    public string Label = string.Empty;

    [SceneField]
    public ProbeMode Mode;

    [SceneField]
    public Vec2 Offset;

    [SceneField]
    public Vec3 Direction;

    [SceneField]
    public Quaternion Turn = Quaternion.Identity;

    [SceneField]
    public Colour Tint;

    [SceneField]
    public List<int> Steps = [];

    [SceneField]
    public float[] Weights = [];

    [SceneField]
    public List<Waypoint> Route = [];

    [SceneField]
    public int Lives { get; set; }

    // Run-time state: a file must not set it.
    public int Hits;
}
