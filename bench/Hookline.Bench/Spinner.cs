using Hookline.Engine.Core;

namespace Hookline.Bench;

/// <summary>A component with trivial per-frame work: it turns its object a little every frame.</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second.</summary>
    [SceneField]
    public float Speed { get; set; } = 90f;

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        Transform.LocalPosition += new Vec3(0f, Speed * Clock.DeltaTime * 1e-3f, 0f);
    }
}
