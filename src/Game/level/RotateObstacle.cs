using Hookline.Engine.Core;

namespace Hookline.Game.Level;

/// <summary>Turns its object about its own Z axis by a fixed angle every frame. The angle is per frame
/// on purpose: the turn follows the frame rate and ignores the time scale.</summary>
public sealed class RotateObstacle : Component
{
    [SceneField]
    public float speedRot;

    protected override void OnFrame() => Transform.Rotate(Vec3.UnitZ, speedRot, Space.Self);
}
