using Hookline.Engine.Core;

namespace Hookline.Bench;

/// <summary>Moves its object up and down and from side to side about where it started, as a bullet or pickup would.</summary>
public sealed class Bobber : Component
{
    private Vec3 _home;
    private float _time;

    /// <summary>Where in its cycle the object starts, in radians.</summary>
    [SceneField]
    public float Phase { get; set; }

    /// <inheritdoc/>
    protected override void OnFirstFrame() => _home = Transform.Position;

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        _time += Clock.DeltaTime;
        float t = (_time * 2f) + Phase;
        Transform.Position = _home + new Vec3(MathF.Sin(t) * 1.5f, MathF.Sin(t * 1.7f) * 0.8f, 0f);
    }
}
