/*
 * Checks that a text script or direct calls on ScriptedInput reach the game as ordinary input, in
 * the right frames. A test parses or builds a script, sets it as the Runtime's InputSource, steps
 * a TestWorld frame by frame and reads Runtime.Input after each step. Commands come due by seconds
 * (0.05) or by frame number (f2), so the number of frames stepped decides what has happened. The
 * last tests need no world: they check that Parse refuses a bad line with a message giving script
 * name, line and fault.
 */
using Hookline.Engine.Input;
using Hookline.Engine.Tests.Support;

namespace Hookline.Engine.Tests.Input;

public sealed class ScriptedInputTests
{
    [Fact]
    public void PressDragRelease_IsReportedAsPrimaryButtonAndFingerZero()
    {
        using var world = TestWorld.Start(_ => { });
        // The twelve frames below, at 1/60 s each, cover 0.2 s and so run past the release at 0.15
        // s; a later command would need more frames. The gaps of 0.05 s are about three frames
        // long, which leaves frames where the finger is down but still, the Stationary phase
        // checked below.
        var script = ScriptedInput.Parse("0.05 press 100 200\n0.1 move 120 150\n0.15 release\n", "drag.script");
        world.Runtime.InputSource = script;
        var frames = new List<(bool Pressed, bool Held, bool Released, TouchPhase? Phase, Vec2 Pointer)>();
        for (int i = 0; i < 12; i++)
        {
            world.Frames(1);
            InputState input = world.Runtime.Input;
            // The values are taken out after each frame because pressed and released hold for a
            // single frame. Phase is null while no finger is down, and the count is checked first
            // so that GetTouch(0) is not asked for a touch that is not there.
            frames.Add((input.PrimaryPressed, input.PrimaryHeld, input.PrimaryReleased, input.TouchCount > 0 ? input.GetTouch(0).Phase : null, input.PointerPosition));
        }

        Assert.Single(frames, f => f.Pressed);
        Assert.Single(frames, f => f.Released);
        // Button and finger must agree within the same frame: Began comes with the press and Ended
        // with the release, not a frame later.
        Assert.Equal(TouchPhase.Began, frames.First(f => f.Pressed).Phase);
        Assert.Equal(TouchPhase.Ended, frames.First(f => f.Released).Phase);
        Assert.Contains(frames, f => f.Phase == TouchPhase.Moved && f.Pointer == new Vec2(120, 150));
        Assert.Contains(frames, f => f.Phase == TouchPhase.Stationary);
        Assert.True(script.IsFinished);
    }

    [Fact]
    public void PressAndReleaseDueInOneFrame_AreSpreadOverTwoFrames()
    {
        using var world = TestWorld.Start(_ => { });
        var script = new ScriptedInput();
        world.Runtime.InputSource = script;
        // Both commands are queued before any frame runs and are therefore due together. The
        // release has to wait for the second frame, so that the press is seen on its own first.
        script.Press(new Vec2(10, 10));
        script.Release();

        world.Frames(1);
        Assert.True(world.Runtime.Input.PrimaryPressed);
        Assert.False(world.Runtime.Input.PrimaryReleased);
        world.Frames(1);
        Assert.True(world.Runtime.Input.PrimaryReleased);
    }

    [Fact]
    public void KeysAndScreenshotsAndQuit_ComeDueAtTheirFrames()
    {
        using var world = TestWorld.Start(_ => { });
        // The first line is a comment and gives no command. The screenshot path contains a space
        // on purpose: the rest of the line is one path, not two arguments.
        var script = ScriptedInput.Parse("# keys\nf2 key F\nf3 screenshot shots/a b.png\nf4 quit\n", "keys.script");
        var shots = new List<string>();
        script.ScreenshotRequested += shots.Add;
        world.Runtime.InputSource = script;

        // Frame numbers count from 1, so after two frames the f2 command has just been carried
        // out. The key is down for that frame alone and is up again in the third.
        world.Frames(2);
        Assert.True(world.Runtime.Input.KeyPressed(Key.F));
        world.Frames(1);
        Assert.False(world.Runtime.Input.KeyHeld(Key.F));
        Assert.Equal(["shots/a b.png"], shots);
        Assert.False(script.QuitRequested);
        world.Frames(1);
        Assert.True(script.QuitRequested);
    }

    [Fact]
    public void ScriptedFingers_AreListedBesideTheEmulatedFingerZero_InTheirFramesAndPhases()
    {
        using var world = TestWorld.Start(_ => { });
        // Finger 1 is driven by touch commands while the press drives finger 0. The press is never
        // released, so finger 0 stays in the list as Stationary to the end.
        var script = ScriptedInput.Parse("f1 press 10 20\nf1 touch 1 began 300 400\nf2 touch 1 moved 310 420\nf3 touch 1 ended 310 420\n", "fingers.script");
        world.Runtime.InputSource = script;
        var seen = new List<Touch[]>();
        for (int i = 0; i < 4; i++)
        {
            world.Frames(1);
            // The spread copies the touches into a new array, so what was seen in one frame cannot
            // change when the next one runs.
            seen.Add([.. world.Runtime.Input.Touches]);
        }

        Assert.Equal([new Touch(1, new Vec2(300, 400), TouchPhase.Began), new Touch(0, new Vec2(10, 20), TouchPhase.Began)], seen[0]);
        Assert.Equal([new Touch(1, new Vec2(310, 420), TouchPhase.Moved), new Touch(0, new Vec2(10, 20), TouchPhase.Stationary)], seen[1]);
        // An ended touch is still listed in the frame where it ends, with phase Ended, and is gone
        // from the list in the frame after.
        Assert.Equal(new Touch(1, new Vec2(310, 420), TouchPhase.Ended), seen[2][0]);
        Assert.Equal([new Touch(0, new Vec2(10, 20), TouchPhase.Stationary)], seen[3]);
    }

    [Theory]
    [InlineData("1.0", "bad.script:1: expected 'TIME COMMAND ...', found '1.0'")]
    [InlineData("soon press 1 2", "bad.script:1: 'soon' is not a time in seconds")]
    [InlineData("fx press 1 2", "bad.script:1: 'fx' is not a frame number like f120")]
    [InlineData("# c\n1 jump", "bad.script:2: unknown command 'jump'")]
    [InlineData("1 press 3", "bad.script:1: missing arguments: expected 'press X Y'")]
    [InlineData("1 press 1 2 3", "bad.script:1: too many arguments: expected 'press X Y'")]
    [InlineData("1 release 5", "bad.script:1: missing arguments: expected 'release [X Y]'")]
    [InlineData("1 quit now", "bad.script:1: too many arguments: expected 'quit'")]
    [InlineData("1 move a b", "bad.script:1: 'a b' is not a position X Y of finite numbers")]
    [InlineData("1 move NaN 2", "bad.script:1: 'NaN 2' is not a position X Y of finite numbers")]
    [InlineData("1 touch 1 moved 2 1e400", "bad.script:1: '2 1e400' is not a position X Y of finite numbers")]
    [InlineData("1 key Hyper", "bad.script:1: unknown key 'Hyper'")]
    [InlineData("1 key 12345", "bad.script:1: unknown key '12345'")]
    [InlineData("1 touch 1 wiggle 2 3", "bad.script:1: unknown touch phase 'wiggle' (began, moved, stationary, ended or canceled)")]
    [InlineData("1 touch 1 99 2 3", "bad.script:1: unknown touch phase '99' (began, moved, stationary, ended or canceled)")]
    [InlineData("1 screenshot shot.jpg", "bad.script:1: screenshots are PNG pictures: 'shot.jpg' must end in .png")]
    [InlineData("NaN quit", "bad.script:1: 'NaN' is not a time in seconds")]
    [InlineData("Infinity quit", "bad.script:1: 'Infinity' is not a time in seconds")]
    [InlineData("1e400 quit", "bad.script:1: '1e400' is not a time in seconds")]
    [InlineData("-1 quit", "bad.script:1: '-1' is not a time in seconds")]
    [InlineData("1e9 quit", "bad.script:1: time '1e9' is too late (at most 86400 seconds)")]
    [InlineData("f99999999999999 quit", "bad.script:1: frame 'f99999999999999' is too late (at most f86400000)")]
    public void BadScriptLine_NamesFileLineAndFault(string text, string message)
    {
        var error = Assert.Throws<ContentException>(() => ScriptedInput.Parse(text, "bad.script"));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void BadScriptLine_QuotesAtMostEightyCharactersOfIt()
    {
        string junk = new('x', 5000);
        var error = Assert.Throws<ContentException>(() => ScriptedInput.Parse("1 " + junk, "bad.script"));
        // The quoted part is 80 characters including the dots: 77 of the 5000 and then three dots.
        // This keeps a damaged script from flooding the message.
        Assert.Equal($"bad.script:1: unknown command '{new string('x', 77)}...'", error.Message);
    }
}
