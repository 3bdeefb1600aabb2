using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;

namespace Hookline.Sandboxes;

/// <summary>Turns its object about world up and bobs it, like a coin waiting to be picked up.</summary>
public sealed class Spinner : Component
{
    private Vec3 _home;

    [SceneField]
    public float DegreesPerSecond { get; set; } = 120f;

    [SceneField]
    public float Bob { get; set; } = 0.12f;

    protected override void OnFirstFrame() => _home = Transform.Position;

    protected override void OnFrame()
    {
        Transform.Rotate(VecMath.Up, DegreesPerSecond * Clock.DeltaTime, Hookline.Engine.Core.Space.World);
        Transform.Position = _home + new Vec3(0f, Bob * MathF.Sin((Clock.Time * 3f) + _home.Z), 0f);
    }
}
