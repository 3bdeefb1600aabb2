using Hookline.Engine.Core;

namespace Hookline.Game.Camera;

/// <summary>Spins its UI element by half a degree about its own z axis every frame. The step is per
/// frame on purpose: the spin follows the frame rate.</summary>
public sealed class UIRotate : Component
{
    private const float DegreesPerFrame = 0.5f;

    protected override void OnFrame() => Transform.Rotate(Vec3.UnitZ, DegreesPerFrame);
}
