using Hookline.Engine.Core;

namespace Hookline.Game.Input;

/// <summary>
/// The screen-wide virtual joystick. Its channels: class-level, one list per channel for the whole
/// program, raised only by this class's own operations. Every subscriber adds its handlers when it is
/// enabled and removes the same ones when it is disabled and when it is destroyed.
/// </summary>
public sealed partial class JoyStick : Component
{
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
    public static event Action<Vec2>? OutputVector;

    /// <summary>Raised with <see cref="State.Start"/> at a press while no drag is open, and with
    /// <see cref="State.Reset"/> at every reset (the first touch ended or was cancelled).</summary>
    public static event Action<State>? StateUpdate;

    /// <summary>Raised at every reset, after <see cref="OutputVector"/> (0, 0) and
    /// <see cref="StateUpdate"/> (<see cref="State.Reset"/>).</summary>
    public static event Action? ResetDrag;

    /// <summary>Raised at every press (primary button down or first touch began), also while a drag is
    /// open.</summary>
    public static event Action? StartDrag;

    private static bool HasOutputVectorSubscriber => OutputVector is not null;

    private static void RaiseOutputVector(Vec2 vector) => OutputVector?.Invoke(vector);

    private static void RaiseStateUpdate(State state) => StateUpdate?.Invoke(state);

    private static void RaiseResetDrag() => ResetDrag?.Invoke();

    private static void RaiseStartDrag() => StartDrag?.Invoke();
}
