using Hookline.Engine.Core;

namespace Hookline.Bench;

/// <summary>Rides forward and back over the middle of the synthetic level, so the view crosses chunk borders.</summary>
public sealed class Rider : Component
{
    private float _time;

    /// <summary>Units per second.</summary>
    [SceneField]
    public float Speed { get; set; } = 12f;

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        _time += Clock.DeltaTime;
        float span = SyntheticLevel.Length * 0.4f;
        float along = (_time * Speed) % (2f * span);
        float z = (SyntheticLevel.Length * 0.3f) + (along < span ? along : (2f * span) - along);
        Transform.Position = new Vec3(0f, 1f, z);
    }
}
