using Hookline.Engine.Core;

namespace Hookline.Game.Rope;

/// <summary>
/// The aim and throw controller. Its channels: class-level, one list per channel for the whole program,
/// raised only by this class's own operations. Every subscriber adds its handlers when it is enabled
/// and removes the same ones when it is disabled and when it is destroyed.
/// </summary>
public sealed partial class Aim2 : Component
{
    /// <summary>Raised by <c>Delay</c> (0.2 s after a release) on an ordinary throw, after the hook is
    /// spawned; carries the destination.</summary>
    public static event Action<Vec3>? Teleporting;

    /// <summary>Raised by <c>Delay</c> as the last step of an ordinary and of a fail-wall
    /// throw.</summary>
    public static event Action? HasHook;

    /// <summary>Raised by <c>SetDestinationPosition</c> on release when a destination is set and it is
    /// not a fail-wall point.</summary>
    public static event Action? Throw;

    /// <summary>Raised by <c>SetDestinationPosition</c> on release when a destination is set and it is
    /// a fail-wall point.</summary>
    public static event Action? ThrowRun;

    /// <summary>Raised by <c>SetDutchDelay</c>, 0.5 s into an ordinary throw; carries −1 when the aimed
    /// object lies at a smaller x than the aim controller, else 1.</summary>
    public static event Action<int>? SideDutch;

    private static void RaiseTeleporting(Vec3 destination) => Teleporting?.Invoke(destination);

    private static void RaiseHasHook() => HasHook?.Invoke();

    private static void RaiseThrow() => Throw?.Invoke();

    private static void RaiseThrowRun() => ThrowRun?.Invoke();

    private static void RaiseSideDutch(int side) => SideDutch?.Invoke(side);
}
