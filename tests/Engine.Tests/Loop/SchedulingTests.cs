/*
 * Checks operations that run later: calls scheduled by name with Schedule, and tasks that wait for
 * a point in the frame. Delays count in game time, so tests step a TestWorld frame by frame and
 * read the Recorder's ScheduledRuns or its journal. Pending runs belong to the component:
 * disabling it leaves them alone, destroying its object drops them.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Tests.Support;

namespace Hookline.Engine.Tests.Loop;

public sealed class SchedulingTests
{
    /// <summary>
    /// At normal speed a frame adds 1/60 s, so 0.5 s takes 30 frames. At half speed it adds 1/120 s
    /// and the same delay takes 60.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(0.5f, 60)]
    public void ScheduledRun_ComesDueAfterItsDelayInGameTime(float timeScale, int expectedFrames)
    {
        Recorder? recorder = null;
        using var world = TestWorld.Start(scene => recorder = scene.CreateObject("a").AddComponent<Recorder>());
        GameClock.TimeScale = timeScale;

        recorder!.Schedule(nameof(Recorder.Tick), 0.5f);
        int frames = 0;
        // The limit of 1000 makes a run that never comes fail the test instead of hanging it.
        while (recorder.ScheduledRuns == 0 && frames < 1000)
        {
            world.Frames(1);
            frames++;
        }

        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void EverySchedulingAddsARun_AndDisablingDoesNotCancelThem()
    {
        Recorder? recorder = null;
        using var world = TestWorld.Start(scene => recorder = scene.CreateObject("a").AddComponent<Recorder>());

        // Two requests with the same name and delay are not merged. Ten frames make about 0.167 s,
        // past the 0.1 s when both are due.
        recorder!.Schedule(nameof(Recorder.Tick), 0.1f);
        recorder.Schedule(nameof(Recorder.Tick), 0.1f);
        recorder.Enabled = false;
        world.Frames(10);

        Assert.Equal(2, recorder.ScheduledRuns);
    }

    [Fact]
    public void DestroyingTheObject_DropsItsPendingRuns()
    {
        Recorder? recorder = null;
        using var world = TestWorld.Start(scene => recorder = scene.CreateObject("a").AddComponent<Recorder>());

        recorder!.Schedule(nameof(Recorder.Tick), 0.1f);
        world.Scene.Destroy(recorder.Object);
        // One frame carries out the destruction, well before the run is due at 0.1 s. The 20
        // frames below go past that time to show that nothing fires late.
        world.Frames(1);

        Assert.Equal(0, world.Runtime.PendingRunsOf(recorder));
        world.Frames(20);
        Assert.Equal(0, recorder.ScheduledRuns);
    }

    [Fact]
    public void UnknownOperation_IsRefusedAtScheduling()
    {
        Recorder? recorder = null;
        using var world = TestWorld.Start(scene => recorder = scene.CreateObject("a").AddComponent<Recorder>());

        // The name is looked up during the call, so a misspelt one fails where it was written and
        // not a second later inside a frame.
        var error = Assert.Throws<ArgumentException>(() => recorder!.Schedule("NoSuchOperation", 1f));
        Assert.Contains("NoSuchOperation", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Task_WaitsForTheEndOfTheFrame_AfterDrawingAndBeforeDestruction()
    {
        var journal = new List<string>();
        Recorder? recorder = null;
        using var world = TestWorld.Start(scene =>
        {
            recorder = scene.CreateObject("a").AddComponent<Recorder>();
            recorder.Journal = journal;
            recorder.Label = "a";
        });
        world.Frames(1);
        journal.Clear();

        recorder!.StartTask(EndOfFrameSteps(recorder));
        // The object is destroyed in the same frame the task waits for. The task must still
        // resume, after the late hook and before the disable hook.
        world.Scene.Destroy(recorder.Object);
        world.Frames(1);

        Assert.Equal(["a:before", "a:frame", "a:late", "a:end of frame", "a:disable", "a:destroy"], journal.Where(e => !e.EndsWith(":step", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Calling this runs none of its body, as it is an iterator; StartTask has to drive it. The
    /// wait splits it in two, and the notes show in the journal where each half ran.
    /// </summary>
    private static IEnumerator<FrameWait?> EndOfFrameSteps(Recorder recorder)
    {
        recorder.Note("before");
        yield return FrameWait.EndOfFrame;
        recorder.Note("end of frame");
    }
}
