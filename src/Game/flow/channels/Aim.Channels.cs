using Hookline.Engine.Core;
using Hookline.Engine.Core.Channels;

namespace Hookline.Game.Rope;

/// <summary>
/// The single-mode aim controller. Its channels: class-level, one list per channel for the whole
/// program, raised only by this class's own operations. Every subscriber adds its handlers when it is
/// enabled and removes the same ones when it is disabled and when it is destroyed.
/// </summary>
public sealed partial class Aim : Component
{
    private static readonly Channel<Vec3> TeleportingChannel = new();
    private static readonly Channel HasHookChannel = new();

    /// <summary>Raised by <c>SetDestinationPosition</c> on joystick release when the aimed destination
    /// is not the zero vector; carries the destination.</summary>
    public static event Action<Vec3>? Teleporting
    {
        add => TeleportingChannel.Subscribe(value);
        remove => TeleportingChannel.Leave(value);
    }

    /// <summary>Raised by <c>SetDestinationPosition</c> under the same condition, as its last step,
    /// after the hook is spawned and launched.</summary>
    public static event Action? HasHook
    {
        add => HasHookChannel.Subscribe(value);
        remove => HasHookChannel.Leave(value);
    }

    private static void RaiseTeleporting(Vec3 destination) => TeleportingChannel.Raise(destination);

    private static void RaiseHasHook() => HasHookChannel.Raise();
}
