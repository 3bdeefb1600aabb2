using Hookline.Engine.Core;
using Hookline.Engine.Core.Channels;

namespace Hookline.Game.Rope;

/// <summary>
/// The aim and throw controller. Its channels: class-level, one list per channel for the whole program,
/// raised only by this class's own operations. Every subscriber adds its handlers when it is enabled
/// and removes the same ones when it is disabled and when it is destroyed.
/// </summary>
public sealed partial class Aim2 : Component
{
    private static readonly Channel<Vec3> TeleportingChannel = new();
    private static readonly Channel HasHookChannel = new();
    private static readonly Channel ThrowChannel = new();
    private static readonly Channel ThrowRunChannel = new();
    private static readonly Channel<int> SideDutchChannel = new();

    /// <summary>Raised by <c>Delay</c> (0.2 s after a release) on an ordinary throw, after the hook is
    /// spawned; carries the destination.</summary>
    public static event Action<Vec3>? Teleporting
    {
        add => TeleportingChannel.Subscribe(value);
        remove => TeleportingChannel.Leave(value);
    }

    /// <summary>Raised by <c>Delay</c> as the last step of an ordinary and of a fail-wall
    /// throw.</summary>
    public static event Action? HasHook
    {
        add => HasHookChannel.Subscribe(value);
        remove => HasHookChannel.Leave(value);
    }

    /// <summary>Raised by <c>SetDestinationPosition</c> on release when a destination is set and it is
    /// not a fail-wall point.</summary>
    public static event Action? Throw
    {
        add => ThrowChannel.Subscribe(value);
        remove => ThrowChannel.Leave(value);
    }

    /// <summary>Raised by <c>SetDestinationPosition</c> on release when a destination is set and it is
    /// a fail-wall point.</summary>
    public static event Action? ThrowRun
    {
        add => ThrowRunChannel.Subscribe(value);
        remove => ThrowRunChannel.Leave(value);
    }

    /// <summary>Raised by <c>SetDutchDelay</c>, 0.5 s into an ordinary throw; carries −1 when the aimed
    /// object lies at a smaller x than the aim controller, else 1.</summary>
    public static event Action<int>? SideDutch
    {
        add => SideDutchChannel.Subscribe(value);
        remove => SideDutchChannel.Leave(value);
    }

    private static void RaiseTeleporting(Vec3 destination) => TeleportingChannel.Raise(destination);

    private static void RaiseHasHook() => HasHookChannel.Raise();

    private static void RaiseThrow() => ThrowChannel.Raise();

    private static void RaiseThrowRun() => ThrowRunChannel.Raise();

    private static void RaiseSideDutch(int side) => SideDutchChannel.Raise(side);
}
