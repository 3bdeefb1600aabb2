/*
 * Computes each position afresh from the first-frame home and the clock, so errors never build up,
 * and whatever else moves the object is overwritten on the next frame.
 */
using Hookline.Engine.Core;

namespace Hookline.Sandboxes;

/// <summary>Sways its object from side to side along world x.</summary>
public sealed class Sway : Component
{
    private Vec3 _home;

    [SceneField]
    public float Amplitude { get; set; } = 2.5f;

    [SceneField]
    public float Period { get; set; } = 4f;

    protected override void OnFirstFrame() => _home = Transform.Position;

    protected override void OnFrame()
    {
        float phase = Clock.Time * MathF.Tau / Period;
        Transform.Position = _home + new Vec3(Amplitude * MathF.Sin(phase), 0f, 0f);
    }
}
