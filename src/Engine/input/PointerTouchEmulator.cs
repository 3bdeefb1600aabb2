namespace Hookline.Engine.Input;

/// <summary>
/// Reports the primary pointer button as finger 0, the way a phone's input layer reports a touch
/// as a press too: began on press, moved or stationary while held, ended on release. Both the
/// window backend and scripted input use it, so a mouse drag ends exactly as a lifted finger does.
/// </summary>
public sealed class PointerTouchEmulator
{
    /// <summary>The finger id the primary button is reported as.</summary>
    public const int PrimaryFinger = 0;

    private Vec2 _lastPosition;

    /// <summary>Adds finger 0 to the frame's touches from the frame's primary button state.</summary>
    public void Emit(InputState state)
    {
        Vec2 position = state.PointerPosition;
        if (state.PrimaryPressed)
        {
            state.AddTouch(new Touch(PrimaryFinger, position, TouchPhase.Began));
        }
        else if (state.PrimaryReleased)
        {
            state.AddTouch(new Touch(PrimaryFinger, position, TouchPhase.Ended));
        }
        else if (state.PrimaryHeld)
        {
            TouchPhase phase = position == _lastPosition ? TouchPhase.Stationary : TouchPhase.Moved;
            state.AddTouch(new Touch(PrimaryFinger, position, phase));
        }

        _lastPosition = position;
    }
}
