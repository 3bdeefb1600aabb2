using Hookline.Engine.Input;

namespace Hookline.Game.Input;

/// <summary>
/// Turns a press and drag anywhere on the screen into an aim vector: the pointer's offset from where
/// the press began, in fractions of the screen's shorter and longer side. Runs in the late step, after
/// every other per-frame step. Starts disabled; the start screen and the level manager switch it.
/// </summary>
public sealed partial class JoyStick
{
    private Vec2 screenResolution;

    public JoyStick()
    {
        Enabled = false;
    }

    public Vec2 StartTouch { get; private set; }

    public bool Dragging { get; private set; }

    protected override void OnCreate()
    {
        Vec2 size = Input.ScreenSize;
        screenResolution = size.X < size.Y ? size : new Vec2(size.Y, size.X);
    }

    protected override void OnFirstFrame()
    {
        Dragging = false;
    }

    protected override void OnEnabled()
    {
        // A finger lifted while the joystick was off (a press held into a flight) leaves its drag open,
        // and with it the aim at half speed; close that drag as its release would have.
        if (Dragging && !Input.PrimaryHeld && Input.TouchCount == 0)
        {
            Reset();
        }
    }

    protected override void OnLateFrame()
    {
        PressStep();
        TouchStep();
        OutputStep();
    }

    private void PressStep()
    {
        if (Input.PrimaryPressed)
        {
            Press(Input.PointerPosition);
        }
    }

    // A touch the input layer also reports as a button press runs both steps: StartDrag is raised
    // twice in that frame, StateUpdate(Start) once, and the drag starts at the touch's position.
    private void TouchStep()
    {
        if (Input.TouchCount == 0)
        {
            return;
        }

        Touch touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Press(touch.Position);
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                Reset();
                break;
        }
    }

    private void OutputStep()
    {
        if (!Dragging)
        {
            return;
        }

        Vec2 pointer;
        if (Input.TouchCount > 0)
        {
            pointer = Input.GetTouch(0).Position;
        }
        else if (Input.PrimaryHeld)
        {
            pointer = Input.PointerPosition;
        }
        else
        {
            return;
        }

        if (HasOutputVectorSubscriber)
        {
            RaiseOutputVector((pointer - StartTouch) / screenResolution);
        }
    }

    private void Press(Vec2 position)
    {
        if (!Dragging)
        {
            RaiseStateUpdate(State.Start);
        }

        RaiseStartDrag();
        Dragging = true;
        StartTouch = position;
    }

    private void Reset()
    {
        StartTouch = Vec2.Zero;
        RaiseOutputVector(Vec2.Zero);
        RaiseStateUpdate(State.Reset);
        RaiseResetDrag();
        Dragging = false;
    }
}
