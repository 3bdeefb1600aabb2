using Hookline.Engine.Core;
using Hookline.Engine.Core.Channels;

namespace Hookline.Game.Level;

/// <summary>
/// A fall zone. Its channels: class-level, one list per channel for the whole program, raised only by
/// this class's own operations. Every subscriber adds its handlers when it is enabled and removes the
/// same ones when it is disabled and when it is destroyed.
/// </summary>
public sealed partial class FallTrigger : Component
{
    private static readonly Channel OnFallChannel = new();

    /// <summary>Raised when a trigger contact with a "Player" collider begins.</summary>
    public static event Action? OnFall
    {
        add => OnFallChannel.Subscribe(value);
        remove => OnFallChannel.Leave(value);
    }

    private static void RaiseOnFall() => OnFallChannel.Raise();
}
