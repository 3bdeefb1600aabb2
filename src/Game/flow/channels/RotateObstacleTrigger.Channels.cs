using Hookline.Engine.Core;
using Hookline.Engine.Core.Channels;

namespace Hookline.Game.Level;

/// <summary>
/// A rotating obstacle. Its channels: class-level, one list per channel for the whole program, raised
/// only by this class's own operations. Every subscriber adds its handlers when it is enabled and
/// removes the same ones when it is disabled and when it is destroyed.
/// </summary>
public sealed partial class RotateObstacleTrigger : Component
{
    private static readonly Channel OnRotateFailChannel = new();

    /// <summary>Raised when a collision begins on it.</summary>
    public static event Action? OnRotateFail
    {
        add => OnRotateFailChannel.Subscribe(value);
        remove => OnRotateFailChannel.Leave(value);
    }

    private static void RaiseOnRotateFail() => OnRotateFailChannel.Raise();
}
