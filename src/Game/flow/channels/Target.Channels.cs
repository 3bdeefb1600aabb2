using Hookline.Engine.Core;
using Hookline.Engine.Core.Channels;

namespace Hookline.Game.Level;

/// <summary>
/// A finish target. Its channels: class-level, one list per channel for the whole program, raised only
/// by this class's own operations. Every subscriber adds its handlers when it is enabled and removes
/// the same ones when it is disabled and when it is destroyed.
/// </summary>
public sealed partial class Target : Component
{
    private static readonly Channel FinishCollisionChannel = new();

    /// <summary>Raised when a collision with a "Player" object begins on a finish target.</summary>
    public static event Action? FinishCollision
    {
        add => FinishCollisionChannel.Subscribe(value);
        remove => FinishCollisionChannel.Leave(value);
    }

    private static void RaiseFinishCollision() => FinishCollisionChannel.Raise();
}
