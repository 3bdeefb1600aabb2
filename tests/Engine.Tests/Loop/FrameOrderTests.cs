/*
 * Pins down the order in which component hooks run, within a frame and between components.
 * Recorders write 'label:hook' into a shared journal, which a test clears after the phase it does
 * not care about and compares after running frames. Start runs the load alone, giving create and
 * enable; the other hooks need Frames or RunFrame. Each phase goes over the components in the
 * order they were enabled before the next phase starts, so disabling or activating late changes a
 * component's place.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Tests.Support;

namespace Hookline.Engine.Tests.Loop;

public sealed class FrameOrderTests
{
    [Fact]
    public void Hooks_RunInFrameOrder_FromLoadThroughTheFirstFrames()
    {
        var journal = new List<string>();
        Recorder? recorder = null;
        using var world = TestWorld.Start(scene =>
        {
            recorder = scene.CreateObject("a").AddComponent<Recorder>();
            recorder.Journal = journal;
            recorder.Label = "a";
        });

        Assert.Equal(["a:create", "a:enable"], journal);
        journal.Clear();

        // A delay of zero does not run at once: the tick comes in the next frame, between the
        // frame and late hooks.
        recorder!.Schedule(nameof(Recorder.Tick), 0f);
        world.Frames(2);

        // Frame 1 (1/60 s) takes no physics step; frame 2 reaches 0.033 s and takes one.
        Assert.Equal(["a:first", "a:frame", "a:tick", "a:late", "a:step", "a:frame", "a:late"], journal);
    }

    [Fact]
    public void FrameHooks_FollowEnableOrder_AndALateActivatedObjectComesAfterTheOthers()
    {
        var journal = new List<string>();
        SceneObject? level = null;
        using var world = TestWorld.Start(scene =>
        {
            level = scene.CreateObject("level");
            // Done before b is added, and without hooks, so the load passes over b: it gets
            // neither create nor enable until the level is activated.
            level.SetActiveSilently(false);
            Add(scene, "b", journal, parent: level);
            Add(scene, "a", journal);
            Add(scene, "c", journal);
        });

        Assert.Equal(["a:create", "a:enable", "c:create", "c:enable"], journal);
        // Activation gives b its create and enable hooks. Though b was made first in the scene, it
        // was enabled last and so runs last in each phase.
        level!.SetActive(true);
        journal.Clear();
        world.Frames(1);

        Assert.Equal(["a:first", "c:first", "b:first", "a:frame", "c:frame", "b:frame", "a:late", "c:late", "b:late"], journal);
    }

    [Fact]
    public void LevelActivatedInAFirstFrameHook_StartsThatFrame_AndRunsAfterEveryoneEnabledBeforeIt()
    {
        // The level manager activates the stored layout from its own first-frame hook: the layout's
        // components must start in that same frame, yet come after the objects loaded with the scene.
        var journal = new List<string>();
        using var world = TestWorld.Start(scene =>
        {
            SceneObject level = scene.CreateObject("level");
            level.SetActiveSilently(false);
            Add(scene, "b", journal, parent: level);
            Add(scene, "a", journal);
            // The manager stands between a and c on purpose, so the level wakes up in the middle
            // of the first-frame pass: a has run, c has not. b is created and enabled on the spot,
            // but its own first hook waits until c has had its turn.
            scene.CreateObject("manager").AddComponent<ActivateOnFirstFrame>().Target = level;
            Add(scene, "c", journal);
        });
        journal.Clear();
        world.Frames(1);

        Assert.Equal(
            ["a:first", "b:create", "b:enable", "c:first", "b:first", "a:frame", "c:frame", "b:frame", "a:late", "c:late", "b:late"],
            journal);
    }

    [Fact]
    public void ReEnabledComponent_GoesToTheEndOfTheOrder_WithoutASecondFirstFrame()
    {
        var journal = new List<string>();
        Recorder? a = null;
        using var world = TestWorld.Start(scene =>
        {
            a = Add(scene, "a", journal);
            Add(scene, "b", journal);
        });
        // Lets the first-frame hooks run now, so that one appearing after the re-enable would be a
        // real second call.
        world.Frames(1);

        // Switching off takes the component out of the order and switching on adds it at the end,
        // so a now follows b. Step entries are filtered out below because the second frame also
        // takes a physics step.
        a!.Enabled = false;
        a.Enabled = true;
        journal.Clear();
        world.Frames(1);

        Assert.Equal(["b:frame", "a:frame", "b:late", "a:late"], journal.Where(e => !e.EndsWith(":step", StringComparison.Ordinal)));
    }

    [Fact]
    public void DisabledInData_GetsCreationWithTheScene_ButNoFirstFrameUntilEnabled()
    {
        var journal = new List<string>();
        Recorder? sleeper = null;
        using var world = TestWorld.Start(scene =>
        {
            sleeper = Add(scene, "s", journal);
            // Only the component is off; its object is active. That is why create still runs at
            // load, unlike for a component on an inactive object, which gets no hook at all.
            sleeper.Enabled = false;
        });
        world.Frames(3);
        Assert.Equal(["s:create"], journal);

        sleeper!.Enabled = true;
        world.Frames(1);
        Assert.Equal(["s:create", "s:enable", "s:first", "s:frame", "s:late"], journal);
    }

    [Fact]
    public void Deactivating_DisablesAtOnce_AndActivatingAgainEnablesWithoutANewCreation()
    {
        var journal = new List<string>();
        SceneObject? parent = null;
        using var world = TestWorld.Start(scene =>
        {
            parent = scene.CreateObject("p");
            Add(scene, "child", journal, parent);
        });
        world.Frames(1);
        journal.Clear();

        // The parent is switched, not the child that records: the change passes down and the
        // disable hook runs within the call, without waiting for a frame. The two frames that
        // follow add nothing to the journal.
        parent!.SetActive(false);
        Assert.Equal(["child:disable"], journal);
        world.Frames(2);
        parent.SetActive(true);
        Assert.Equal(["child:disable", "child:enable"], journal);
    }

    [Fact]
    public void PhysicsSteps_FollowGameTime_AndAreCappedPerFrame()
    {
        var journal = new List<string>();
        using var world = TestWorld.Start(scene => Add(scene, "a", journal));
        world.Frames(1);

        long before = world.Runtime.PhysicsStepCount;
        // Sixty frames of 1/60 s make one second, and about 50 steps fit in it, so a step is 0.02
        // s. The range allows one step either way for rounding and for time carried over between
        // frames.
        world.Runtime.RunFrames(60, 1f / 60f);
        Assert.InRange(world.Runtime.PhysicsStepCount - before, 49, 51);

        // Steps follow scaled time: at half speed the same 60 frames are worth 0.5 s and give
        // about 25 steps. TimeScale is static, so it is put back to 1 before the cap is measured.
        GameClock.TimeScale = 0.5f;
        before = world.Runtime.PhysicsStepCount;
        world.Runtime.RunFrames(60, 1f / 60f);
        Assert.InRange(world.Runtime.PhysicsStepCount - before, 24, 26);

        GameClock.TimeScale = 1f;
        before = world.Runtime.PhysicsStepCount;
        // One frame of 5 s would need about 250 steps. The cap cuts that short, so a long stall
        // cannot make the next frame even longer.
        world.Runtime.RunFrame(5f);
        Assert.Equal(world.Runtime.MaxPhysicsStepsPerFrame, world.Runtime.PhysicsStepCount - before);
    }

    [Fact]
    public void FailingHook_IsLoggedAndTheFrameGoesOn_WhenErrorsAreNotRethrown()
    {
        var journal = new List<string>();
        using var world = TestWorld.Start(scene =>
        {
            // Created ahead of the recorder so that it fails first; 'after:frame' in the journal
            // then proves that the rest of the pass was still run.
            scene.CreateObject("bad").AddComponent<Thrower>();
            Add(scene, "after", journal);
        });
        world.Runtime.RethrowHookErrors = false;
        world.Frames(1);

        Assert.Contains("after:frame", journal);
        Assert.Contains(world.Runtime.Log.Lines, line => line.Contains("Thrower on 'bad' failed in OnFrame", StringComparison.Ordinal));
    }

    /// <summary>
    /// Adds a recorder on a new object with the same name as its label. Label and journal are set
    /// after AddComponent, and the create entry is still recorded, because a scene under
    /// construction runs its hooks only once the build callback is done.
    /// </summary>
    private static Recorder Add(Scene scene, string label, List<string> journal, SceneObject? parent = null)
    {
        Recorder recorder = scene.CreateObject(label, parent).AddComponent<Recorder>();
        recorder.Label = label;
        recorder.Journal = journal;
        return recorder;
    }

    private sealed class ActivateOnFirstFrame : Component
    {
        public SceneObject? Target { get; set; }

        protected override void OnFirstFrame() => Target?.SetActive(true);
    }

    /// <summary>
    /// Fails in each frame; the log line is expected to name this type, the object and the hook.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("broken on purpose");
    }
}
