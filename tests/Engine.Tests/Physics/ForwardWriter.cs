using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Physics;

/// <summary>Moves its object by writing the position every frame, as the player mover does.</summary>
internal sealed class ForwardWriter : Component
{
    public Vec3 Velocity { get; set; } = new(0f, 0f, 9f);

    protected override void OnFrame() => Transform.Position += Velocity * Clock.DeltaTime;
}
