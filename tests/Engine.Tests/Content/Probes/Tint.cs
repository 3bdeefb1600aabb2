using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Content.Probes;

/// <summary>An asset kind for tests, standing in for materials and clips.</summary>
public sealed class Tint
{
    [SceneField]
    public Colour Colour { get; set; } = Colour.White;

    [SceneField]
    public float Strength { get; set; } = 1f;

    [SceneField]
    public List<string> Labels { get; set; } = [];
}
