using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Content.Probes;

/// <summary>A component with a scene field of every reference kind files can write.</summary>
public sealed class LinkProbe : Component
{
    [SceneField]
    public SceneObject? Target;

    [SceneField]
    public Transform? Anchor;

    [SceneField]
    public KindsProbe? Kinds;

    [SceneField]
    public Component? AnyComponent;

    [SceneField]
    public Template? Spawns;

    [SceneField]
    public Tint? Look;

    [SceneField]
    public List<SceneObject> Group = [];

    [SceneField]
    public Tint?[] Looks = [];
}
