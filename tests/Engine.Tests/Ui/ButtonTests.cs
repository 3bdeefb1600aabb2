/*
 * Drives a button with simulated presses and checks when it clicks and which named operation runs
 * on its target. StartWithButton builds one centred button bound to a ClickTarget, whose counters
 * show which method ran. Tests then tap or move in canvas coordinates, with frames run between the
 * steps of a drag so that each is processed.
 */
using Hookline.Engine.Ui;

namespace Hookline.Engine.Tests.Ui;

public sealed class ButtonTests
{
    /// <summary>
    /// The canvas is 1080 × 1920 here, so the 500 × 150 button covers x 290 to 790 and y 885 to
    /// 1035; y 200 lies well outside.
    /// </summary>
    private static readonly Vec2 OnButton = new(540f, 960f);
    private static readonly Vec2 OffButton = new(540f, 200f);

    [Fact]
    public void Button_RunsItsBoundOperation_OncePerClick()
    {
        using UiWorld world = StartWithButton("NextLevel", out UiButton button, out ClickTarget target);
        int raised = 0;
        button.Clicked += _ => raised++;

        world.Tap(OnButton);
        Assert.Equal(1, target.Continues);
        world.Tap(OnButton);
        world.Tap(OffButton);

        // Three taps, but the one off the button counts neither for the target nor for the event.
        Assert.Equal(2, target.Continues);
        Assert.Equal(2, raised);
        Assert.Equal(0, target.Restarts);
    }

    [Fact]
    public void Button_DoesNotClick_WhenReleasedOutsideIt()
    {
        using UiWorld world = StartWithButton("NextLevel", out UiButton button, out ClickTarget target);

        world.Input.Press(world.InputPoint(OnButton));
        world.Frames(1);
        Assert.True(button.IsPressed);
        world.Input.MoveTo(world.InputPoint(OffButton));
        world.Frames(1);
        world.Input.Release();
        world.Frames(1);

        Assert.False(button.IsPressed);
        Assert.Equal(0, target.Continues);
    }

    [Fact]
    public void Button_FollowsAChangedOperationName()
    {
        using UiWorld world = StartWithButton("NextLevel", out UiButton button, out ClickTarget target);

        world.Tap(OnButton);
        // Changed after a first click, so a binding remembered under the old name would show up as
        // a second Continues.
        button.Operation = "RestartLevel";
        world.Tap(OnButton);

        Assert.Equal(1, target.Continues);
        Assert.Equal(1, target.Restarts);
    }

    /// <summary>
    /// NeedsArgument does exist on ClickTarget but takes an int, so it is reported like a missing
    /// name.
    /// </summary>
    [Theory]
    [InlineData("Missing", "has no operation 'Missing'")]
    [InlineData("NeedsArgument", "has no operation 'NeedsArgument'")]
    [InlineData("NoTarget", "has no target")]
    public void Button_WithABrokenBinding_LogsOnce_AndStillClicks(string operation, string logged)
    {
        using UiWorld world = StartWithButton(operation, out UiButton button, out ClickTarget target);
        if (operation == "NoTarget")
        {
            button.Target = null;
        }

        world.Tap(OnButton);
        world.Tap(OnButton);

        Assert.Equal(2, button.ClickCount);
        Assert.Equal(0, target.Continues);
        // Single fails on zero or two matches, so two taps must log the problem exactly once.
        Assert.Single(world.Runtime.Log.Lines, line => line.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void Button_DoesNotRunTheOperationOfADestroyedTarget()
    {
        using UiWorld world = StartWithButton("NextLevel", out _, out ClickTarget target);
        world.Tap(OnButton);

        // The button still refers to the target, so the second tap must leave the count at 1.
        world.Scene.DestroyNow(target.Object);
        world.Tap(OnButton);

        Assert.Equal(1, target.Continues);
    }

    private static UiWorld StartWithButton(string operation, out UiButton button, out ClickTarget target)
    {
        // A lambda cannot capture out parameters, so the builder fills these locals, which are
        // copied out after Start has run it.
        UiButton b = null!;
        ClickTarget t = null!;
        UiWorld world = UiWorld.Start(new Vec2(540f, 960f), (scene, root) =>
        {
            t = scene.CreateObject("Flow").AddComponent<ClickTarget>();
            UiPanel panel = UiWorld.Add<UiPanel>(scene, root, "ButtonContinue", p => p.Place(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(500f, 150f), Vec2.Zero));
            b = panel.Object.AddComponent<UiButton>();
            b.Target = t;
            b.Operation = operation;
        });
        button = b;
        target = t;
        return world;
    }
}
