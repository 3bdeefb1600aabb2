/*
 * Checks that scheduling a delayed call in each frame allocates nothing, even in a runtime that
 * has run a single frame. A small component does the scheduling and counts the calls that come
 * due.
 */
using Hookline.Engine.Core;

namespace Hookline.Game.Tests.Performance;

public sealed class SchedulingAllocationTests
{
    private const string SceneName = "test/schedule-every-frame";

    [Fact]
    public void SchedulingEveryFrameHalfASecondAhead_InAFreshRuntime_AllocatesNothing()
    {
        // The runner's climb does this: every frame of it schedules the trail's switch-off.
        var scenes = new SceneCatalog();
        scenes.Add(SceneName, scene => scene.CreateObject("Ticker").AddComponent<EveryFrameScheduler>());
        using var runtime = new Runtime(scenes) { RethrowHookErrors = true };
        runtime.LoadSceneNow(SceneName);
        runtime.RunFrame(1f / 60f);
        EveryFrameScheduler ticker = runtime.Scene.FindFirst<EveryFrameScheduler>()!;

        long before = GC.GetAllocatedBytesForCurrentThread();
        runtime.RunFrames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Half a second is 30 frames, so about 30 calls wait at a time. Of the 121 scheduled,
        // about 91 have run. The ranges allow a frame of rounding.
        Assert.InRange(runtime.PendingRunsOf(ticker), 29, 31);
        Assert.InRange(ticker.Runs, 89, 92);
        Assert.Equal(0, allocated);
    }

    public sealed class EveryFrameScheduler : Component
    {
        public int Runs { get; private set; }

        public void Ran() => Runs++;

        protected override void OnFrame() => Schedule(nameof(Ran), 0.5f);
    }
}
