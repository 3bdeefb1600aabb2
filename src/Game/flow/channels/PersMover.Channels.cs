using Hookline.Engine.Core;

namespace Hookline.Game.Player;

/// <summary>
/// The player mover. Its channels: class-level, one list per channel for the whole program, raised only
/// by this class's own operations. Every subscriber adds its handlers when it is enabled and removes
/// the same ones when it is disabled and when it is destroyed.
/// </summary>
public sealed partial class PersMover : Component
{
    /// <summary>Never raised.</summary>
    public static event Action<Vec3>? SendStartRopePoints;

    /// <summary>Never raised.</summary>
    public static event Action? RagDollOn;

    /// <summary>Raised by the per-frame step in flight when the character stands on the destination,
    /// after <c>Reset</c>.</summary>
    public static event Action? RagDollOff;

    /// <summary>Raised by <c>Reset</c> (landing on ground, wall contact, arrival at the
    /// destination).</summary>
    public static event Action? DestroyRope;

    /// <summary>Raised by <c>Fly</c> when the destination's x is smaller than the character's
    /// x.</summary>
    public static event Action? LeftRotate;

    /// <summary>Raised by <c>Fly</c> otherwise.</summary>
    public static event Action? RightRotate;

    /// <summary>Raised by <c>Reset</c>.</summary>
    public static event Action? NoRotate;

    /// <summary>Raised by <c>Reset</c> when the run has started (<c>isStart</c> set).</summary>
    public static event Action? JoyStickOn;

    /// <summary>Raised by <c>TeleportPers</c> as its first step.</summary>
    public static event Action? JoyStickOff;

    /// <summary>Raised by <c>Fly</c> as its last step.</summary>
    public static event Action? WindShow;

    /// <summary>Raised when a collision with a "Ground" object begins and the contact normal is square
    /// to the world forward axis.</summary>
    public static event Action? IsRun;

    /// <summary>Raised by <c>IsFallEnabled</c> at the end of every collision.</summary>
    public static event Action? IsFall;

    private static void RaiseSendStartRopePoints(Vec3 point) => SendStartRopePoints?.Invoke(point);

    private static void RaiseRagDollOn() => RagDollOn?.Invoke();

    private static void RaiseRagDollOff() => RagDollOff?.Invoke();

    private static void RaiseDestroyRope() => DestroyRope?.Invoke();

    private static void RaiseLeftRotate() => LeftRotate?.Invoke();

    private static void RaiseRightRotate() => RightRotate?.Invoke();

    private static void RaiseNoRotate() => NoRotate?.Invoke();

    private static void RaiseJoyStickOn() => JoyStickOn?.Invoke();

    private static void RaiseJoyStickOff() => JoyStickOff?.Invoke();

    private static void RaiseWindShow() => WindShow?.Invoke();

    private static void RaiseIsRun() => IsRun?.Invoke();

    private static void RaiseIsFall() => IsFall?.Invoke();
}
