using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;

namespace Hookline.Game.Level;

/// <summary>Keeps a wind effect turned away from the character, its back toward it. A copy placed from
/// a template cannot name the character: then it looks for the object tagged "Player" itself, once a
/// second until one is there.</summary>
public sealed class WindLookingToPlayer : Component
{
    private const float LookAgainSeconds = 1f;

    [SceneField]
    public Transform? _playerPos;

    public void FindPlayer()
    {
        if (_playerPos is not null || Scene is null)
        {
            return;
        }

        foreach (SceneObject root in Scene.Roots)
        {
            if (FindTagged(root) is { } player)
            {
                _playerPos = player.Transform;
                return;
            }
        }

        Schedule(nameof(FindPlayer), LookAgainSeconds);
    }

    protected override void OnFirstFrame() => FindPlayer();

    protected override void OnFrame()
    {
        if (_playerPos is null || _playerPos.Object.IsDestroyed)
        {
            return;
        }

        Vec3 away = Transform.Position - _playerPos.Position;
        if (away.LengthSquared() > 1e-10f)
        {
            Transform.SetLookRotation(away, VecMath.Up);
        }
    }

    private static SceneObject? FindTagged(SceneObject obj)
    {
        if (!obj.IsDestroyed && LevelTags.IsPlayer(obj))
        {
            return obj;
        }

        foreach (SceneObject child in obj.Children)
        {
            if (FindTagged(child) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
