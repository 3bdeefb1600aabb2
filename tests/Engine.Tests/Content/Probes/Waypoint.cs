using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Content.Probes;

/// <summary>Inline data: a point to visit and how long to wait there.</summary>
public struct Waypoint
{
    [SceneField]
    public Vec3 At;

    [SceneField]
    public float Wait;

    [SceneField]
    public SceneObject? Beside;
}
