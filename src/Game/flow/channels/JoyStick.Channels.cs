using Hookline.Engine.Core;
using Hookline.Engine.Core.Channels;

namespace Hookline.Game.Input;

/// <summary>
/// The screen-wide virtual joystick. Its channels: class-level, one list per channel for the whole
/// program, raised only by this class's own operations. Every subscriber adds its handlers when it is
/// enabled and removes the same ones when it is disabled and when it is destroyed.
/// </summary>
public sealed partial class JoyStick : Component
{
    private static readonly Channel<Vec2> OutputVectorChannel = new();
    private static readonly Channel<State> StateUpdateChannel = new();
    private static readonly Channel ResetDragChannel = new();
    private static readonly Channel StartDragChannel = new();

    /// <summary>The drag state carried by <see cref="StateUpdate"/>.</summary>
    public enum State
    {
        /// <summary>A drag has begun.</summary>
        Start = 0,

        /// <summary>The drag has ended.</summary>
        Reset = 1,
    }

    /// <summary>Raised in the late step of every frame while a drag is open and the pointer is down:
    /// the pointer minus the drag start, divided by the screen's (shorter, longer) side; (0, 0) at
    /// every reset.</summary>
    public static event Action<Vec2>? OutputVector
    {
        add => OutputVectorChannel.Subscribe(value);
        remove => OutputVectorChannel.Leave(value);
    }

    /// <summary>Raised with <see cref="State.Start"/> at a press while no drag is open, and with
    /// <see cref="State.Reset"/> at every reset (the first touch ended or was cancelled).</summary>
    public static event Action<State>? StateUpdate
    {
        add => StateUpdateChannel.Subscribe(value);
        remove => StateUpdateChannel.Leave(value);
    }

    /// <summary>Raised at every reset, after <see cref="OutputVector"/> (0, 0) and
    /// <see cref="StateUpdate"/> (<see cref="State.Reset"/>).</summary>
    public static event Action? ResetDrag
    {
        add => ResetDragChannel.Subscribe(value);
        remove => ResetDragChannel.Leave(value);
    }

    /// <summary>Raised at every press (primary button down or first touch began), also while a drag is
    /// open.</summary>
    public static event Action? StartDrag
    {
        add => StartDragChannel.Subscribe(value);
        remove => StartDragChannel.Leave(value);
    }

    private static bool HasOutputVectorSubscriber => OutputVectorChannel.Count > 0;

    private static void RaiseOutputVector(Vec2 vector) => OutputVectorChannel.Raise(vector);

    private static void RaiseStateUpdate(State state) => StateUpdateChannel.Raise(state);

    private static void RaiseResetDrag() => ResetDragChannel.Raise();

    private static void RaiseStartDrag() => StartDragChannel.Raise();
}
