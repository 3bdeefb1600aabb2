using Hookline.Engine.Core;
using Hookline.Engine.Core.Channels;

namespace Hookline.Game.Player;

/// <summary>
/// The player mover. Its channels: class-level, one list per channel for the whole program, raised only
/// by this class's own operations. Every subscriber adds its handlers when it is enabled and removes
/// the same ones when it is disabled and when it is destroyed.
/// </summary>
public sealed partial class PersMover : Component
{
    private static readonly Channel<Vec3> SendStartRopePointsChannel = new();
    private static readonly Channel RagDollOnChannel = new();
    private static readonly Channel RagDollOffChannel = new();
    private static readonly Channel DestroyRopeChannel = new();
    private static readonly Channel LeftRotateChannel = new();
    private static readonly Channel RightRotateChannel = new();
    private static readonly Channel NoRotateChannel = new();
    private static readonly Channel JoyStickOnChannel = new();
    private static readonly Channel JoyStickOffChannel = new();
    private static readonly Channel WindShowChannel = new();
    private static readonly Channel IsRunChannel = new();
    private static readonly Channel IsFallChannel = new();

    /// <summary>Never raised.</summary>
    public static event Action<Vec3>? SendStartRopePoints
    {
        add => SendStartRopePointsChannel.Subscribe(value);
        remove => SendStartRopePointsChannel.Leave(value);
    }

    /// <summary>Never raised.</summary>
    public static event Action? RagDollOn
    {
        add => RagDollOnChannel.Subscribe(value);
        remove => RagDollOnChannel.Leave(value);
    }

    /// <summary>Raised by the per-frame step in flight when the character stands on the destination,
    /// after <c>Reset</c>.</summary>
    public static event Action? RagDollOff
    {
        add => RagDollOffChannel.Subscribe(value);
        remove => RagDollOffChannel.Leave(value);
    }

    /// <summary>Raised by <c>Reset</c> (landing on ground, wall contact, arrival at the
    /// destination).</summary>
    public static event Action? DestroyRope
    {
        add => DestroyRopeChannel.Subscribe(value);
        remove => DestroyRopeChannel.Leave(value);
    }

    /// <summary>Raised by <c>Fly</c> when the destination's x is smaller than the character's
    /// x.</summary>
    public static event Action? LeftRotate
    {
        add => LeftRotateChannel.Subscribe(value);
        remove => LeftRotateChannel.Leave(value);
    }

    /// <summary>Raised by <c>Fly</c> otherwise.</summary>
    public static event Action? RightRotate
    {
        add => RightRotateChannel.Subscribe(value);
        remove => RightRotateChannel.Leave(value);
    }

    /// <summary>Raised by <c>Reset</c>.</summary>
    public static event Action? NoRotate
    {
        add => NoRotateChannel.Subscribe(value);
        remove => NoRotateChannel.Leave(value);
    }

    /// <summary>Raised by <c>Reset</c> when the run has started (<c>isStart</c> set).</summary>
    public static event Action? JoyStickOn
    {
        add => JoyStickOnChannel.Subscribe(value);
        remove => JoyStickOnChannel.Leave(value);
    }

    /// <summary>Raised by <c>TeleportPers</c> as its first step.</summary>
    public static event Action? JoyStickOff
    {
        add => JoyStickOffChannel.Subscribe(value);
        remove => JoyStickOffChannel.Leave(value);
    }

    /// <summary>Raised by <c>Fly</c> as its last step.</summary>
    public static event Action? WindShow
    {
        add => WindShowChannel.Subscribe(value);
        remove => WindShowChannel.Leave(value);
    }

    /// <summary>Raised when a collision with a "Ground" object begins and the contact normal is square
    /// to the world forward axis.</summary>
    public static event Action? IsRun
    {
        add => IsRunChannel.Subscribe(value);
        remove => IsRunChannel.Leave(value);
    }

    /// <summary>Raised by <c>IsFallEnabled</c> at the end of every collision.</summary>
    public static event Action? IsFall
    {
        add => IsFallChannel.Subscribe(value);
        remove => IsFallChannel.Leave(value);
    }

    private static void RaiseSendStartRopePoints(Vec3 point) => SendStartRopePointsChannel.Raise(point);

    private static void RaiseRagDollOn() => RagDollOnChannel.Raise();

    private static void RaiseRagDollOff() => RagDollOffChannel.Raise();

    private static void RaiseDestroyRope() => DestroyRopeChannel.Raise();

    private static void RaiseLeftRotate() => LeftRotateChannel.Raise();

    private static void RaiseRightRotate() => RightRotateChannel.Raise();

    private static void RaiseNoRotate() => NoRotateChannel.Raise();

    private static void RaiseJoyStickOn() => JoyStickOnChannel.Raise();

    private static void RaiseJoyStickOff() => JoyStickOffChannel.Raise();

    private static void RaiseWindShow() => WindShowChannel.Raise();

    private static void RaiseIsRun() => IsRunChannel.Raise();

    private static void RaiseIsFall() => IsFallChannel.Raise();
}
