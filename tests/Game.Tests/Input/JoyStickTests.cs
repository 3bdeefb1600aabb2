/*
 * Feeds scripted fingers and mouse buttons to a JoyStick frame by frame and compares the events it
 * raises, written as text in the order they were heard. Frame on the scene runs one frame and
 * returns what was recorded, so an empty list means silence. The scripted input reports a mouse
 * press as both a button and a finger, while MouseOnlyInput reports the button alone, and the two
 * end a drag differently. The events are static, so tests that add their own handlers remove them
 * in a finally block.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Game.Input;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Input;

public sealed class JoyStickTests
{
    private static readonly string[] Nothing = [];
    /// <summary>
    /// A drag opens with the state change, then StartDrag, then a vector that is zero because the
    /// finger is still at its start point.
    /// </summary>
    private static readonly string[] Opened = ["StateUpdate(Start)", "StartDrag", "OutputVector(0,0)"];
    /// <summary>
    /// Button and finger each raise StartDrag in the same frame, but the state change and the
    /// vector still come once.
    /// </summary>
    private static readonly string[] OpenedByButtonAndFinger = ["StateUpdate(Start)", "StartDrag", "StartDrag", "OutputVector(0,0)"];
    /// <summary>
    /// The zero vector goes out before the reset, so a listener that steers by the last vector is
    /// already at rest when the reset arrives.
    /// </summary>
    private static readonly string[] Closed = ["OutputVector(0,0)", "StateUpdate(Reset)", "ResetDrag"];

    [Fact]
    public void Tap_OpensWithZeroVectorAndClosesOnce_WhenTheTouchEnds()
    {
        using var scene = new JoyStickScene();

        // A touch is given as finger id, phase, x and y.
        scene.Touches((0, TouchPhase.Began, 120, 300));
        Assert.Equal(Opened, scene.Frame());
        Assert.True(scene.JoyStick.Dragging);
        Assert.Equal(new Vec2(120, 300), scene.JoyStick.StartTouch);

        scene.Touches((0, TouchPhase.Ended, 120, 300));
        Assert.Equal(Closed, scene.Frame());
        Assert.False(scene.JoyStick.Dragging);
        // Closing also clears the start point, so a closed stick reads as zero.
        Assert.Equal(Vec2.Zero, scene.JoyStick.StartTouch);

        Assert.Equal(Nothing, scene.Frame());
    }

    [Fact]
    public void MouseClick_ReportedAsButtonAndFinger_StartsOnceWithTwoStartDrags_AndEndsOnce()
    {
        using var scene = new JoyStickScene();

        scene.Script.Press(new Vec2(200, 400));
        Assert.Equal(OpenedByButtonAndFinger, scene.Frame());
        Assert.Equal(new Vec2(200, 400), scene.JoyStick.StartTouch);

        scene.Script.Release();
        Assert.Equal(Closed, scene.Frame());
        Assert.Equal(Nothing, scene.Frame());
        Assert.False(scene.JoyStick.Dragging);
    }

    [Fact]
    public void TouchDrag_SendsOffsetOverScreenSides_EveryFrameUntilTheTouchEnds()
    {
        using var scene = new JoyStickScene();

        scene.Touches((0, TouchPhase.Began, 100, 200));
        Assert.Equal(Opened, scene.Frame());

        scene.Touches((0, TouchPhase.Moved, 370, 680));
        // The vector is the offset from the start divided by the screen sides, here 540 and 960:
        // (370 - 100) / 540 = 0.5 and (680 - 200) / 960 = 0.5.
        Assert.Equal(["OutputVector(0.5,0.5)"], scene.Frame());

        // A resting finger still sends its vector; listeners may count on one per frame while the
        // touch is down.
        scene.Touches((0, TouchPhase.Stationary, 370, 680));
        Assert.Equal(["OutputVector(0.5,0.5)"], scene.Frame());

        scene.Touches((0, TouchPhase.Moved, -35, 80));
        // The offset is signed and may lead off the screen: (-35 - 100) / 540 = -0.25 and (80 -
        // 200) / 960 = -0.125.
        Assert.Equal(["OutputVector(-0.25,-0.125)"], scene.Frame());

        scene.Touches((0, TouchPhase.Ended, -35, 80));
        Assert.Equal(Closed, scene.Frame());
    }

    [Fact]
    public void MouseDrag_ReportedAsButtonAndFinger_SendsVectorsAndEndsExactlyOnceAtRelease()
    {
        using var scene = new JoyStickScene();

        scene.Script.Press(new Vec2(100, 200));
        Assert.Equal(OpenedByButtonAndFinger, scene.Frame());

        scene.Script.MoveTo(new Vec2(370, 680));
        Assert.Equal(["OutputVector(0.5,0.5)"], scene.Frame());
        Assert.Equal(["OutputVector(0.5,0.5)"], scene.Frame());

        scene.Script.Release();
        Assert.Equal(Closed, scene.Frame());
        Assert.Equal(Nothing, scene.Frame());

        // A new press has to open with the full sequence again, which shows that the release left
        // nothing open.
        scene.Script.Press(new Vec2(10, 20));
        Assert.Equal(OpenedByButtonAndFinger, scene.Frame());
    }

    [Theory]
    [InlineData(TouchPhase.Ended)]
    [InlineData(TouchPhase.Canceled)]
    public void SecondFinger_IsIgnored_WhileTheFirstTouchOfTheListStaysDown(TouchPhase end)
    {
        using var scene = new JoyStickScene();

        scene.Touches((0, TouchPhase.Began, 100, 200));
        Assert.Equal(Opened, scene.Frame());

        scene.Touches((0, TouchPhase.Stationary, 100, 200), (1, TouchPhase.Began, 500, 900));
        Assert.Equal(["OutputVector(0,0)"], scene.Frame());

        // The end of the second finger closes nothing. The vector follows the first one: 54 / 540
        // = 0.1 and 96 / 960 = 0.1.
        scene.Touches((0, TouchPhase.Moved, 154, 296), (1, end, 500, 900));
        Assert.Equal(["OutputVector(0.1,0.1)"], scene.Frame());
        Assert.Equal(new Vec2(100, 200), scene.JoyStick.StartTouch);

        scene.Touches((0, TouchPhase.Stationary, 154, 296), (1, TouchPhase.Began, 500, 900));
        Assert.Equal(["OutputVector(0.1,0.1)"], scene.Frame());

        // The drag belongs to the first touch in the list, so its end closes the drag even though
        // the second finger is still down.
        scene.Touches((0, end, 154, 296), (1, TouchPhase.Stationary, 500, 900));
        Assert.Equal(Closed, scene.Frame());
        Assert.False(scene.JoyStick.Dragging);
    }

    [Fact]
    public void TouchEnding_WhileNoDragIsOpen_StillRaisesTheReset()
    {
        using var scene = new JoyStickScene(enabled: false);

        scene.Touches((0, TouchPhase.Began, 100, 200));
        Assert.Equal(Nothing, scene.Frame());

        // Enabled in the middle of a touch: Moved does not open a drag, since that takes a Began
        // seen while enabled.
        scene.JoyStick.Enabled = true;
        scene.Touches((0, TouchPhase.Moved, 150, 250));
        Assert.Equal(Nothing, scene.Frame());

        scene.Touches((0, TouchPhase.Ended, 150, 250));
        // The end of a touch raises the whole closing sequence without asking whether a drag was
        // open, so listeners must cope with a reset that had no start.
        Assert.Equal(Closed, scene.Frame());
        Assert.False(scene.JoyStick.Dragging);
    }

    [Fact]
    public void DragOpenWhenDisabled_StaysOpen_AndResumesFromTheOldStartWhenEnabled()
    {
        using var scene = new JoyStickScene();

        scene.Touches((0, TouchPhase.Began, 100, 200));
        Assert.Equal(Opened, scene.Frame());

        scene.JoyStick.Enabled = false;
        scene.Touches((0, TouchPhase.Moved, 200, 300));
        Assert.Equal(Nothing, scene.Frame());
        // This end passes unheard because the stick is disabled, which is why Dragging stays true.
        scene.Touches((0, TouchPhase.Ended, 200, 300));
        Assert.Equal(Nothing, scene.Frame());
        Assert.True(scene.JoyStick.Dragging);

        scene.JoyStick.Enabled = true;
        scene.Touches((0, TouchPhase.Began, 154, 296));
        // With a drag still open, a new touch raises StartDrag without the state change, and moves
        // the start to (154, 296).
        Assert.Equal(["StartDrag", "OutputVector(0,0)"], scene.Frame());

        // Switching off and on between frames, with the finger down, neither closes the drag nor
        // moves its start. The next vector is (208 - 154) / 540 = 0.1; measured from the very
        // first start at 100 it would be 0.2.
        scene.JoyStick.Enabled = false;
        scene.JoyStick.Enabled = true;
        scene.Touches((0, TouchPhase.Moved, 208, 392));
        Assert.Equal(["OutputVector(0.1,0.1)"], scene.Frame());
    }

    [Fact]
    public void DragWhoseFingerWasLiftedWhileDisabled_IsClosedWhenEnabled_AsItsReleaseWouldHaveClosedIt()
    {
        using var scene = new JoyStickScene();
        scene.Script.Press(new Vec2(100, 200));
        Assert.Equal(OpenedByButtonAndFinger, scene.Frame());

        scene.JoyStick.Enabled = false;
        scene.Script.Release();
        Assert.Equal(Nothing, scene.Frame());
        Assert.Equal(Nothing, scene.Frame());
        Assert.True(scene.JoyStick.Dragging);

        scene.JoyStick.Enabled = true;
        // Read from the recorder without running a frame: the closing events are raised by setting
        // Enabled itself.
        Assert.Equal(Closed, scene.Recorder.Take());
        Assert.False(scene.JoyStick.Dragging);
        Assert.Equal(Nothing, scene.Frame());
    }

    [Fact]
    public void MouseAlone_ReleaseStopsTheVectorsButKeepsTheDragOpen_AndTheNextPressOnlyMovesTheStart()
    {
        // Reports a button and no finger, so the opening has a single StartDrag.
        var mouse = new MouseOnlyInput();
        using var scene = new JoyStickScene(input: mouse);

        mouse.Press(new Vec2(100, 200));
        Assert.Equal(Opened, scene.Frame());

        mouse.MoveTo(new Vec2(154, 296));
        Assert.Equal(["OutputVector(0.1,0.1)"], scene.Frame());

        mouse.Release();
        // The closing sequence comes with the end of a touch. A button release alone only stops
        // the vectors, leaving Dragging and the start point as they were.
        Assert.Equal(Nothing, scene.Frame());
        Assert.Equal(Nothing, scene.Frame());
        Assert.True(scene.JoyStick.Dragging);
        Assert.Equal(new Vec2(100, 200), scene.JoyStick.StartTouch);

        mouse.Press(new Vec2(300, 500));
        // The drag never closed, so this press raises no state change; it moves the start to (300,
        // 500), and the following vector is (246 - 300) / 540 = -0.1.
        Assert.Equal(["StartDrag", "OutputVector(0,0)"], scene.Frame());
        Assert.Equal(new Vec2(300, 500), scene.JoyStick.StartTouch);

        mouse.MoveTo(new Vec2(246, 404));
        Assert.Equal(["OutputVector(-0.1,-0.1)"], scene.Frame());
    }

    /// <summary>
    /// x is divided by the shorter side and y by the longer, whichever way the screen is held. In
    /// landscape a full sweep therefore gives 960 / 540, about 1.78, across and 540 / 960 = 0.5625
    /// up. The result is not limited to 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 540, 960, 1f, 1f)]
    [InlineData(540, 960, -540, -960, -1f, -1f)]
    [InlineData(960, 540, 960, 540, 960f / 540f, 540f / 960f)]
    [InlineData(960, 540, 540, 960, 1f, 1f)]
    public void Vector_DividesByTheShorterThenTheLongerSide_InEitherOrientation(
        float width, float height, float dx, float dy, float expectedX, float expectedY)
    {
        var mouse = new MouseOnlyInput { ScreenSize = new Vec2(width, height) };
        using var scene = new JoyStickScene(new Vec2(width, height), mouse);
        var vectors = new List<Vec2>();
        Action<Vec2> hear = vectors.Add;
        JoyStick.OutputVector += hear;
        try
        {
            // A negative drag starts that far in, so it ends at 0 instead of off the screen: dx =
            // -540 starts at 540.
            var start = new Vec2(dx < 0 ? -dx : 0, dy < 0 ? -dy : 0);
            mouse.Press(start);
            scene.Frame();
            mouse.MoveTo(start + new Vec2(dx, dy));
            scene.Frame();
        }
        finally
        {
            JoyStick.OutputVector -= hear;
        }

        Assert.Equal([Vec2.Zero, new Vec2(expectedX, expectedY)], vectors);
    }

    [Fact]
    public void ScreenSides_AreTakenOnCreation_AndNotRecomputedWhenTheScreenTurns()
    {
        using var scene = new JoyStickScene(new Vec2(540, 960));
        scene.Script.ScreenSize = new Vec2(960, 540);

        scene.Script.Press(new Vec2(0, 0));
        scene.Frame();
        scene.Script.MoveTo(new Vec2(960, 540));

        // Still divided by the sides from creation, 540 and 960; with the turned screen's own
        // width and height both parts would be 1.
        Assert.Equal(["OutputVector(1.7777778,0.5625)"], scene.Frame());
    }

    [Fact]
    public void JoyStick_StartsDisabled_AndHearsNoPressUntilEnabled()
    {
        var scenes = new SceneCatalog();
        var recorder = new ChannelRecorder();
        JoyStick? joyStick = null;
        scenes.Add("test/default", scene =>
        {
            // Built by hand rather than through JoyStickScene, so that nothing but the component
            // itself decides whether it starts enabled.
            joyStick = scene.CreateObject("camera").AddComponent<JoyStick>();
            scene.CreateObject("listener").AddComponent<JoyStickListener>().Recorder = recorder;
        });
        var script = new ScriptedInput();
        using var runtime = new Runtime(scenes) { RethrowHookErrors = true, InputSource = script };
        runtime.LoadSceneNow(0);

        script.Press(new Vec2(10, 10));
        runtime.RunFrame(1f / 60f);
        Assert.Empty(recorder.Take());
        Assert.False(joyStick!.Enabled);

        // Lift the first press while still disabled, so the one after enabling is a fresh press.
        script.Release();
        runtime.RunFrame(1f / 60f);
        joyStick.Enabled = true;
        script.Press(new Vec2(10, 10));
        runtime.RunFrame(1f / 60f);
        Assert.Equal(OpenedByButtonAndFinger, recorder.Take());
    }

    [Fact]
    public void OtherPerFrameSteps_SeeThePreviousFramesState_WhileHandlersSeeItAtOnce()
    {
        using var scene = new JoyStickScene();
        DraggingWatcher watcher = scene.Runtime.Scene.CreateObject("watcher").AddComponent<DraggingWatcher>();
        watcher.JoyStick = scene.JoyStick;
        bool draggingInResetHandler = false;
        Action onReset = () => draggingInResetHandler = scene.JoyStick.Dragging;
        JoyStick.ResetDrag += onReset;
        try
        {
            scene.Touches((0, TouchPhase.Began, 10, 10));
            scene.Frame();
            scene.Touches((0, TouchPhase.Stationary, 10, 10));
            scene.Frame();
            scene.Touches((0, TouchPhase.Ended, 10, 10));
            scene.Frame();
            scene.Frame();
        }
        finally
        {
            JoyStick.ResetDrag -= onReset;
        }

        // The watcher's step reads Dragging before the frame's input has changed it. It therefore
        // sees false in the frame of the press, still true in the frame of the release, and false
        // one frame later.
        Assert.Equal([false, true, true, false], watcher.Seen);
        // Dragging is still true while ResetDrag handlers run and is cleared only afterwards, so a
        // handler can tell a real drag's end from a reset without one.
        Assert.True(draggingInResetHandler);
    }

    private sealed class DraggingWatcher : Component
    {
        /// <summary>
        /// Must be set before the first frame after the component is added, because OnFrame reads
        /// it unchecked.
        /// </summary>
        public JoyStick JoyStick { get; set; } = null!;

        public List<bool> Seen { get; } = [];

        protected override void OnFrame() => Seen.Add(JoyStick.Dragging);
    }
}
