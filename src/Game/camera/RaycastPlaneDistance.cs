using Hookline.Engine.Core;

namespace Hookline.Game.Camera;

/// <summary>Keeps its object a fixed distance ahead of the player along z, every frame; its rotation
/// is left alone.</summary>
public sealed class RaycastPlaneDistance : Component
{
    [SceneField]
    public Transform? _playerPos;

    /// <summary>Distance kept ahead of the player along z, in world units.</summary>
    [SceneField]
    public float _offset = 35f;

    protected override void OnFrame() => KeepAhead();

    private void KeepAhead()
    {
        if (_playerPos is null)
        {
            return;
        }

        Vec3 player = _playerPos.Position;
        Transform.Position = new Vec3(player.X, player.Y, player.Z + _offset);
    }
}
