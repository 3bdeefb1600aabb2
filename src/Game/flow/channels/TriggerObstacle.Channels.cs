using Hookline.Engine.Core;
using Hookline.Engine.Core.Channels;

namespace Hookline.Game.Level;

/// <summary>
/// An obstacle that ends the attempt. Its channels: class-level, one list per channel for the whole
/// program, raised only by this class's own operations. Every subscriber adds its handlers when it is
/// enabled and removes the same ones when it is disabled and when it is destroyed.
/// </summary>
public sealed partial class TriggerObstacle : Component
{
    private static readonly Channel CollisionWithObstacleChannel = new();

    /// <summary>Raised when a collision with a "Player" object begins, after its enemy is knocked over
    /// when <c>isEnemy</c> is set.</summary>
    public static event Action? CollisionWithObstacle
    {
        add => CollisionWithObstacleChannel.Subscribe(value);
        remove => CollisionWithObstacleChannel.Leave(value);
    }

    private static void RaiseCollisionWithObstacle() => CollisionWithObstacleChannel.Raise();
}
