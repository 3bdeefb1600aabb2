using Hookline.Engine.Core;
using Hookline.Engine.Core.Channels;

namespace Hookline.Game.Enemies;

/// <summary>
/// An enemy's homing bullet. Its channels: class-level, one list per channel for the whole program,
/// raised only by this class's own operations. Every subscriber adds its handlers when it is enabled
/// and removes the same ones when it is disabled and when it is destroyed.
/// </summary>
public sealed partial class EnemyBullet : Component
{
    private static readonly Channel BulletFailChannel = new();

    /// <summary>Raised when a trigger contact with a "Player" object begins while <c>isColliderable</c>
    /// is set, after the hit effect is spawned.</summary>
    public static event Action? BulletFail
    {
        add => BulletFailChannel.Subscribe(value);
        remove => BulletFailChannel.Leave(value);
    }

    private static void RaiseBulletFail() => BulletFailChannel.Raise();
}
