/*
 * Checks how a SequencePlayer runs its tracks: when a track begins to write to its target, what it
 * leaves behind, which clock it follows, and how playing starts and ends. The tests build a scene
 * with UiWorld, start the player with Play or by activating an object whose player has
 * PlayWhenEnabled set, then step frames of 1/60 s and read the targets. Track times are seconds
 * from the start of play, and frame counts add up over a test, so each check falls at a known
 * point before, within or after a track's span.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Ui;

namespace Hookline.Engine.Tests.Ui;

public sealed class SequencePlayerTests
{
    private const float Tolerance = 1e-3f;

    [Fact]
    public void Tracks_LeaveTheirTargetAlone_UntilTheyStart_ThenRunAndHold()
    {
        UiPanel panel = null!;
        SequencePlayer player = null!;
        using UiWorld world = UiWorld.Start(new Vec2(540f, 960f), (scene, root) =>
        {
            panel = UiWorld.Add<UiPanel>(scene, root, "Panel", p => p.Offset = new Vec2(7f, 7f));
            player = root.AddComponent<SequencePlayer>();
            player.Tracks.Add(new SequenceTrack { Kind = SequenceTrackKind.Move, Target = panel.Object, Start = 0.2f, Length = 0.4f, From = Vec3.Zero, To = new Vec3(100f, -40f, 0f) });
            player.Tracks.Add(new SequenceTrack { Kind = SequenceTrackKind.Scale, Target = panel.Object, Start = 0.5f, Length = 0.5f, From = Vec3.Zero, To = Vec3.One, Ease = SequenceEase.OutBack });
        });

        player.Play();
        // 6 frames are 0.1 s, before the move starts at 0.2 s, so its From value must not have
        // replaced the panel's own (7, 7).
        world.Frames(6);
        Assert.Equal(new Vec2(7f, 7f), panel.Offset);

        // 24 frames in all make 0.4 s, the middle of the move's span from 0.2 to 0.6 s, hence half
        // of (100, -40).
        world.Frames(18);
        Assert.Equal(50f, panel.Offset.X, Tolerance);
        Assert.Equal(-20f, panel.Offset.Y, Tolerance);

        // 36 frames reach 0.6 s, the end of the move, where To must be met exactly while the scale
        // track is still running.
        world.Frames(12);
        Assert.Equal(new Vec2(100f, -40f), panel.Offset);
        Assert.True(player.IsPlaying, "the scale track runs until 1 s");

        world.Frames(30);
        Assert.Equal(Vec3.One, panel.Transform.LocalScale);
        Assert.False(player.IsPlaying);

        // Playing has ended, so a value set from outside must stay and not be overwritten by the
        // finished move.
        panel.Offset = Vec2.Zero;
        world.Frames(10);
        Assert.Equal(Vec2.Zero, panel.Offset);
    }

    [Fact]
    public void A_panel_hidden_at_load_plays_its_show_sequence_without_allocating()
    {
        // The count of this first run is thrown away, so that one-time costs of first use do not
        // show in the second, measured run.
        ShowHiddenPanel(out _);
        long allocated = ShowHiddenPanel(out UiPanel panel);

        Assert.Equal(new Vec2(100f, -40f), panel.Offset);
        Assert.Equal(0, allocated);
    }

    // The tracks are set as a loaded scene sets them; the panel first comes on mid-play.
    private static long ShowHiddenPanel(out UiPanel shown)
    {
        UiPanel panel = null!;
        using UiWorld world = UiWorld.Start(new Vec2(540f, 960f), (scene, root) =>
        {
            panel = UiWorld.Add<UiPanel>(scene, root, "Panel", p => p.Offset = Vec2.Zero);
            SequencePlayer player = panel.Object.AddComponent<SequencePlayer>();
            player.PlayWhenEnabled = true;
            player.Tracks =
            [
                new SequenceTrack { Kind = SequenceTrackKind.Move, Target = panel.Object, Start = 0f, Length = 0.2f, From = Vec3.Zero, To = new Vec3(100f, -40f, 0f) },
                new SequenceTrack { Kind = SequenceTrackKind.Scale, Target = panel.Object, Start = 0.1f, Length = 0.2f, From = Vec3.Zero, To = Vec3.One },
            ];
            panel.Object.SetActive(false);
        });
        world.Frames(2);

        // Read after the build, with the panel still off, so the count covers the activation and
        // 30 frames. Those make 0.5 s, past the last track's end at 0.3 s. The counter sees the
        // calling thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        panel.Object.SetActive(true);
        world.Frames(30);
        shown = panel;
        // The difference is worked out before the using declaration disposes the world, so
        // disposal is not counted.
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// The last three columns are the flag expected at 0.25, 0.75 and 2 s. With length 1 the track
    /// ends at 1.5 s and flips the object back; with length 0 nothing is flipped back and the flag
    /// stays.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0f, true, false, true, true)]
    [InlineData(false, 0.5f, 1f, true, false, true, false)]
    [InlineData(true, 0f, 0f, false, false, false, false)]
    public void ActivateTrack_SetsTheFlagAtItsStart_AndTheOppositeAtItsEnd(
        bool startsActive, float start, float length, bool active, bool atQuarter, bool atThreeQuarters, bool atTwo)
    {
        SceneObject prompt = null!;
        SequencePlayer player = null!;
        using UiWorld world = UiWorld.Start(new Vec2(540f, 960f), (scene, root) =>
        {
            prompt = UiWorld.Add<UiArea>(scene, root, "Prompt").Object;
            prompt.SetActive(startsActive);
            player = root.AddComponent<SequencePlayer>();
            player.Tracks.Add(new SequenceTrack { Kind = SequenceTrackKind.Activate, Target = prompt, Start = start, Length = length, Active = active });
        });

        player.Play();
        world.Frames(15);
        Assert.Equal(atQuarter, prompt.ActiveSelf);
        world.Frames(30);
        Assert.Equal(atThreeQuarters, prompt.ActiveSelf);
        world.Frames(75);
        Assert.Equal(atTwo, prompt.ActiveSelf);
    }

    [Fact]
    public void Sequence_RunsInRealTime_DuringSlowMotion_UnlessToldToUseGameTime()
    {
        SequencePlayer real = null!, game = null!;
        using UiWorld world = UiWorld.Start(new Vec2(540f, 960f), (scene, root) =>
        {
            UiPanel a = UiWorld.Add<UiPanel>(scene, root, "A");
            UiPanel b = UiWorld.Add<UiPanel>(scene, root, "B");
            real = root.AddComponent<SequencePlayer>();
            real.Tracks.Add(new SequenceTrack { Kind = SequenceTrackKind.Fade, Target = a.Object, Length = 1f });
            game = root.AddComponent<SequencePlayer>();
            game.UseGameTime = true;
            game.Tracks.Add(new SequenceTrack { Kind = SequenceTrackKind.Fade, Target = b.Object, Length = 1f });
        });
        // Set after Start because the UiWorld constructor resets the scale to 1. Dispose resets it
        // again for later tests.
        GameClock.TimeScale = 0.4f;

        real.Play();
        game.Play();
        // 61 frames are just over 1 s of real time but only about 0.41 s of game time.
        world.Frames(61);
        Assert.False(real.IsPlaying);
        Assert.True(game.IsPlaying);

        // 151 frames at scale 0.4 make about 1.007 s of game time, just past the track's length.
        world.Frames(90);
        Assert.False(game.IsPlaying);
    }

    [Fact]
    public void ShowAnimation_PlaysEachTimeItsPanelIsActivated_AndReportsItsEndOnce()
    {
        UiPanel panel = null!;
        SequencePlayer show = null!;
        using UiWorld world = UiWorld.Start(new Vec2(540f, 960f), (scene, root) =>
        {
            panel = UiWorld.Add<UiPanel>(scene, root, "PopUpWin");
            show = panel.Object.AddComponent<SequencePlayer>();
            show.PlayWhenEnabled = true;
            show.Tracks.Add(new SequenceTrack { Kind = SequenceTrackKind.Fade, Target = panel.Object, Length = 0.25f, FromAlpha = 0f, ToAlpha = 1f });
            panel.Object.SetActive(false);
        });
        int finished = 0;
        show.Finished += _ => finished++;

        panel.Object.SetActive(true);
        // Read before any frame runs: the activation itself must apply the first alpha, or the
        // panel could be drawn once with its old one.
        Assert.Equal(0f, panel.Alpha);
        world.Frames(30);
        Assert.Equal(1f, panel.Alpha);
        // The track ends at 0.25 s, and the frames left up to 0.5 s must not raise Finished again.
        Assert.Equal(1, finished);

        panel.Object.SetActive(false);
        panel.Object.SetActive(true);
        Assert.Equal(0f, panel.Alpha);
        world.Frames(30);
        Assert.Equal(2, finished);
    }

    [Fact]
    public void TrackWithoutTarget_IsSkipped_WithALogLine()
    {
        SequencePlayer player = null!;
        using UiWorld world = UiWorld.Start(new Vec2(540f, 960f), (scene, root) =>
        {
            player = root.AddComponent<SequencePlayer>();
            player.Tracks.Add(new SequenceTrack { Kind = SequenceTrackKind.Fade, Length = 1f });
        });

        player.Play();
        // One frame is far less than the track's length of 1 s, so a stopped player shows that a
        // track without a target does not keep it playing. UiWorld rethrows hook errors, so an
        // exception here would fail the test.
        world.Frames(1);

        Assert.False(player.IsPlaying);
        Assert.Contains(world.Runtime.Log.Lines, line => line.Contains("track 0 has no target", StringComparison.Ordinal));
    }
}
