using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;

namespace Hookline.Sandboxes;

/// <summary>Flies its object round a tilted loop so that its trail and wind have something to follow.</summary>
public sealed class Flyer : Component
{
    private Vec3 _centre;

    [SceneField]
    public float Radius { get; set; } = 2.5f;

    [SceneField]
    public float Speed { get; set; } = 2.2f;

    protected override void OnFirstFrame() => _centre = Transform.Position;

    protected override void OnFrame()
    {
        float a = Clock.Time * Speed;
        Vec3 position = _centre + new Vec3(MathF.Cos(a) * Radius, 0.8f * MathF.Sin(2f * a), MathF.Sin(a) * Radius * 0.6f);
        Vec3 heading = position - Transform.Position;
        Transform.Position = position;
        if (heading.LengthSquared() > 1e-8f)
        {
            Transform.SetLookRotation(heading, VecMath.Up);
        }
    }
}
