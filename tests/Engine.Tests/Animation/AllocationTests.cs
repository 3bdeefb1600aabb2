/*
 * Measures the managed memory that playing the runner's clips allocates, by reading the thread's
 * allocation counter before and after a stretch of frames. Binding, building and first-use work is
 * kept outside the measured stretch, so a single byte inside it fails the test. One test replays
 * clips already shown, and the other plays clips of a newly loaded library for the first time.
 */
using Hookline.Engine.Animation;
using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Animation;

public sealed class AllocationTests
{
    [Fact]
    public void SteadyAnimators_AllocateNothingPerFrame_EvenWhenTheStateChanges()
    {
        var library = new AnimationLibrary(AnimationScene.ContentRoot());
        RigDescription rig = library.LoadRig("runner");
        AnimatorController controller = library.LoadController("runner");
        (Runtime runtime, Animator animator) = AnimationScene.Start(() => RigBuilder.Build(rig), controller);
        using (runtime)
        {
            // Warm-up: every clip once, so binding and first-use work are done.
            for (int state = 0; state < 8; state++)
            {
                animator.SetInteger("state", state);
                runtime.RunFrames(20);
            }

            // The counter covers the current thread alone, so the frames have to run on it to be
            // measured.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 0; frame < 400; frame++)
            {
                if (frame % 50 == 0)
                {
                    // Frames 0, 50, up to 350 select states 0 to 7, so clip changes fall inside
                    // the measured stretch too.
                    animator.SetInteger("state", (frame / 50) % 8);
                }

                runtime.RunFrame(1f / 60f);
            }

            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);
        }
    }

    [Fact]
    public void AClipFirstPlayedAfterTheStart_AllocatesNothing()
    {
        // The code paths are warmed on one library's clips; a second library's clips are fresh, as a
        // level's are when it loads, and most of them first play well into the level.
        PlayEveryState(new AnimationLibrary(AnimationScene.ContentRoot()), out _);
        PlayEveryState(new AnimationLibrary(AnimationScene.ContentRoot()), out long allocated);
        Assert.Equal(0, allocated);
    }

    private static void PlayEveryState(AnimationLibrary library, out long allocatedAfterStart)
    {
        RigDescription rig = library.LoadRig("runner");
        AnimatorController controller = library.LoadController("runner");
        (Runtime runtime, Animator animator) = AnimationScene.Start(() => RigBuilder.Build(rig), controller);
        using (runtime)
        {
            runtime.RunFrames(5);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // State 0 has already played in the five frames above, since an unset parameter reads
            // as 0.
            for (int state = 1; state < 8; state++)
            {
                animator.SetInteger("state", state);
                runtime.RunFrames(20);
            }

            allocatedAfterStart = GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }
}
