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

    /// <summary>The template this object is a copy of, or null for an object written out in full.</summary>
    public Template? Template { get; set; }

    /// <summary>Which of position, rotation, scale and active a copy of a template sets; the rest keep the template's.</summary>
    public PlacedKeys Placed { get; set; }

    /// <summary>Field values a copy of a template gives components of the copy.</summary>
    public List<FieldOverride> Overrides { get; } = [];

    /// <summary>The object once built; references read it while fields are set.</summary>
    public SceneObject? Built { get; set; }
}
