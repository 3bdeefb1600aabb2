/*
 * Taps through the UI sandbox and checks that the continue button replays the win panel's show
 * animation and that the start screen goes away on release. Tap turns a canvas point into a
 * pointer position and runs the frames in which the UI sees the press and the release.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Engine.Ui;

namespace Hookline.Hookline.Tests.Sandboxes;

public sealed class UiSandboxTests
{
    [Fact]
    public void UiSandbox_ContinueButton_LogsAndReplaysTheWinPanelsShow_AndTheStartScreenGoesOnRelease()
    {
        GameClock.TimeScale = 1f;
        // The screen size must be set because Tap uses its height to turn the vertical axis round.
        var input = new ScriptedInput { ScreenSize = new Vec2(540f, 960f) };
        using var runtime = new Runtime(GameScenes.Build(), new GameLog(toStandardOutput: false, capture: true)) { RethrowHookErrors = true, InputSource = input };
        runtime.LoadSceneNow("sandbox/ui");
        // One second lets the panel's first show finish, so that playing after the tap can only
        // mean a replay.
        runtime.RunFrames(60);

        SceneObject panel = runtime.Scene.FindObject("PopUpWin")!;
        UiElement button = runtime.Scene.FindObject("ButtonContinue")!.GetComponent<UiElement>()!;
        SequencePlayer show = panel.GetComponent<SequencePlayer>()!;
        Assert.False(show.IsPlaying);

        Tap(runtime, input, Centre(button));
        Assert.Contains("continue clicked", runtime.Log.Lines);
        Assert.True(show.IsPlaying);
        Assert.True(panel.Transform.LocalScale.X < 1f, "the show animation starts small again");
        runtime.RunFrames(60);
        Assert.Equal(Vec3.One, panel.Transform.LocalScale);

        SceneObject start = runtime.Scene.FindObject("StartScreen")!;
        Tap(runtime, input, Centre(start.GetComponent<UiElement>()!));
        // The order matters here: the press is logged first, then the release.
        Assert.Equal(["start screen pressed", "start screen released"], Filter(runtime.Log.Lines, "start screen"));
        Assert.False(start.ActiveSelf);
    }

    private static Vec2 Centre(UiElement element)
    {
        // The first and third corners lie opposite each other, so their average is the centre.
        var (topLeft, _, bottomRight, _) = element.CanvasCorners;
        return (topLeft + bottomRight) * 0.5f;
    }

    private static void Tap(Runtime runtime, ScriptedInput input, Vec2 canvasPoint)
    {
        UiSystem ui = runtime.Scene.GetSystem<UiSystem>();
        Vec2 screen = ui.Canvases[0].CanvasToScreen(canvasPoint);
        // Screen points count down from the top and pointer positions up from the bottom: on a
        // height of 960, a y of 200 becomes 760.
        input.Press(new Vec2(screen.X, input.ScreenSize.Y - screen.Y));
        runtime.RunFrames(2);
        input.Release();
        runtime.RunFrames(1);
    }

    private static List<string> Filter(IReadOnlyList<string> lines, string part)
    {
        var found = new List<string>();
        foreach (string line in lines)
        {
            if (line.Contains(part, StringComparison.Ordinal))
            {
                found.Add(line);
            }
        }

        return found;
    }
}
