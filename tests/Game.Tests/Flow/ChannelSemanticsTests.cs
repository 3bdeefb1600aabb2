/*
 * Checks how subscribers of a static joystick event are kept, ordered and removed, using presses
 * that go through the real input step. Tap plays one press and release and returns what was
 * recorded in the press frame, so each test changes the subscriptions and taps again. The event is
 * static and outlives the scene, so handlers added by hand are taken off in finally blocks and the
 * list is then checked to be empty.
 */
using Hookline.Engine.Input;
using Hookline.Game.Input;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Flow;

/// <summary>The list semantics of a channel, seen through <see cref="JoyStick.StartDrag"/>, which the
/// real joystick raises at every press of scripted input.</summary>
public sealed class ChannelSemanticsTests
{
    [Fact]
    public void Raise_WithNoSubscriber_DoesNothingAndTheRaisingStepGoesOn()
    {
        using var scene = new JoyStickScene(withListener: false);
        // Shows that no handler is present, so the press below really raises the event with an
        // empty list.
        Assert.Equal(0, ChannelLists.Count(typeof(JoyStick), nameof(JoyStick.StartDrag)));

        scene.Touches((0, TouchPhase.Began, 30, 40));
        scene.Frame();
        // The drag state is set although nobody listens, so the step ran on past the raise.
        Assert.True(scene.JoyStick.Dragging);
        Assert.Equal(new Vec2(30, 40), scene.JoyStick.StartTouch);

        scene.Touches((0, TouchPhase.Ended, 30, 40));
        scene.Frame();
        Assert.False(scene.JoyStick.Dragging);
        Assert.Equal(Vec2.Zero, scene.JoyStick.StartTouch);
    }

    [Fact]
    public void Subscribe_Twice_RunsTheHandlerTwice_AndOneUnsubscribeLeavesItOnce()
    {
        using var scene = new JoyStickScene(withListener: false);
        var a = new Listener("a", scene.Recorder);
        try
        {
            JoyStick.StartDrag += a.Heard;
            JoyStick.StartDrag += a.Heard;
            Assert.Equal(["a", "a"], Tap(scene));

            JoyStick.StartDrag -= a.Heard;
            Assert.Equal(["a"], Tap(scene));
        }
        finally
        {
            // Two removals cover the case where a check failed while both entries were still in
            // the list. Removing an entry that is not there does nothing.
            JoyStick.StartDrag -= a.Heard;
            JoyStick.StartDrag -= a.Heard;
        }

        Assert.Equal(0, ChannelLists.Count(typeof(JoyStick), nameof(JoyStick.StartDrag)));
    }

    [Fact]
    public void Unsubscribe_RemovesTheLastEqualEntry_AndIgnoresEntriesNeverAdded()
    {
        using var scene = new JoyStickScene(withListener: false);
        var a = new Listener("a", scene.Recorder);
        var b = new Listener("b", scene.Recorder);
        var c = new Listener("c", scene.Recorder);
        try
        {
            JoyStick.StartDrag += a.Heard;
            JoyStick.StartDrag += b.Heard;
            JoyStick.StartDrag += a.Heard;

            // The list is a, b, a. Removing the last match leaves a, b; removing the first would
            // leave b, a, which the order in the next check tells apart.
            JoyStick.StartDrag -= a.Heard;
            Assert.Equal(["a", "b"], Tap(scene));

            JoyStick.StartDrag -= c.Heard;
            // Same object but another method, so it equals no entry and the list stays as it is.
            JoyStick.StartDrag -= a.HeardOther;
            Assert.Equal(["a", "b"], Tap(scene));
        }
        finally
        {
            JoyStick.StartDrag -= a.Heard;
            JoyStick.StartDrag -= b.Heard;
        }

        Assert.Equal(0, ChannelLists.Count(typeof(JoyStick), nameof(JoyStick.StartDrag)));
    }

    [Fact]
    public void Raise_GoesOnOverTheListItStartedWith_WhenAHandlerChangesTheList()
    {
        using var scene = new JoyStickScene(withListener: false);
        var b = new Listener("b", scene.Recorder);
        var c = new Listener("c", scene.Recorder);
        // Limits the change to the first press. Without it the second press would subscribe c once
        // more, and the single removal at the end would leave an entry behind.
        bool changed = false;
        void A()
        {
            scene.Recorder.Add("a");
            if (!changed)
            {
                changed = true;
                JoyStick.StartDrag -= b.Heard;
                JoyStick.StartDrag += c.Heard;
            }
        }

        try
        {
            JoyStick.StartDrag += A;
            JoyStick.StartDrag += b.Heard;
            // b has already left when its turn comes, but this raise still runs the list it
            // started with: b is heard and c is not. The next press shows the changed list.
            Assert.Equal(["a", "b"], Tap(scene));
            Assert.Equal(["a", "c"], Tap(scene));
        }
        finally
        {
            JoyStick.StartDrag -= A;
            JoyStick.StartDrag -= b.Heard;
            JoyStick.StartDrag -= c.Heard;
        }

        Assert.Equal(0, ChannelLists.Count(typeof(JoyStick), nameof(JoyStick.StartDrag)));
    }

    [Fact]
    public void Subscriber_HearsNothingWhileDisabled_AndHoldsOneEntryWhenEnabledAgain()
    {
        using var scene = new JoyStickScene(withListener: false, withProbe: true);
        StartDragProbe probe = scene.Probe!;

        probe.Enabled = false;
        Assert.Empty(Tap(scene));

        probe.Enabled = true;
        Assert.Equal(["probe of build 1"], Tap(scene));
        // Turning the component off and on must replace its entry, not add a second one that would
        // be heard twice.
        Assert.Equal(1, ChannelLists.Count(typeof(JoyStick), nameof(JoyStick.StartDrag)));

        // The same rule through the object: deactivating it has to drop the entry just as
        // disabling the component does.
        probe.Object.SetActive(false);
        probe.Object.SetActive(true);
        Assert.Equal(["probe of build 1"], Tap(scene));
    }

    [Fact]
    public void SceneReload_LeavesOnlyTheNewScenesHandlers_AndDisposingLeavesNoEntry()
    {
        // Disposed by hand instead of with a using declaration, because the last checks need the
        // scene to be gone while the test is still running.
        var scene = new JoyStickScene(withProbe: true);
        try
        {
            Assert.Equal(["probe of build 1", "StartDrag"], Heard(Tap(scene)));

            scene.Runtime.LoadScene(JoyStickScene.SceneName);
            // The number of builds is read after this frame; the probe's line then names build 2,
            // so the probe of the first build no longer hears the press.
            scene.Frame();
            Assert.Equal(2, scene.Builds);
            Assert.Equal(["probe of build 2", "StartDrag"], Heard(Tap(scene)));
        }
        finally
        {
            scene.Dispose();
        }

        foreach (string channel in new[] { "StateUpdate", "StartDrag", "OutputVector", "ResetDrag" })
        {
            Assert.Equal(0, ChannelLists.Count(typeof(JoyStick), channel));
        }
    }

    /// <summary>
    /// The release in the second frame is needed so that the next tap starts as a new press. Lines
    /// recorded in that frame are dropped.
    /// </summary>
    private static string[] Tap(JoyStickScene scene)
    {
        scene.Touches((0, TouchPhase.Began, 10, 10));
        string[] heard = scene.Frame();
        scene.Touches((0, TouchPhase.Ended, 10, 10));
        scene.Frame();
        return heard;
    }

    /// <summary>
    /// A press records other lines as well; this keeps those of the probe and the exact line
    /// "StartDrag", in their order.
    /// </summary>
    private static string[] Heard(string[] lines) =>
        Array.FindAll(lines, line => line.StartsWith("probe", StringComparison.Ordinal) || line == "StartDrag");
}
