using Hookline.Engine.Core;

namespace Hookline.Engine.Physics;

/// <summary>A collision shape attached to an object; box, capsule and sphere derive from it.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    [SceneField]
    public bool IsTrigger { get; set; }
}
