using Hookline.Engine.Core;

namespace Hookline.Engine.Content;

/// <summary>One object of a file, read and checked but not yet built.</summary>
internal sealed class ObjectPlan(string name, int line)
{
    public string Name { get; } = name;

    public int Line { get; } = line;

    public string Tag { get; set; } = SceneObject.Untagged;

    public int Layer { get; set; }

    public bool Active { get; set; } = true;

    public Vec3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vec3 Scale { get; set; } = Vec3.One;

    public List<ComponentPlan> Components { get; } = [];

    public List<ObjectPlan> Children { get; } = [];

    /// <summary>The object once built; references read it while fields are set.</summary>
    public SceneObject? Built { get; set; }
}
