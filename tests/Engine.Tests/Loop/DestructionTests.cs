/*
 * Checks when destroyed objects really go away and which hooks they get. Scene.Destroy only marks
 * an object, with or without a delay, and the object goes at the end of a frame; DestroyNow acts
 * within the call. The tests build a small scene through TestWorld.Start, clear the create and
 * enable entries of the load from the shared journal where they use one, and then compare what the
 * Recorder components wrote.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Tests.Support;

namespace Hookline.Engine.Tests.Loop;

public sealed class DestructionTests
{
    [Fact]
    public void ObjectDestroyedThisFrame_RunsTheRestOfTheFrame_ThenDisablesAndIsDestroyed()
    {
        var journal = new List<string>();
        Recorder? victim = null;
        using var world = TestWorld.Start(scene =>
        {
            // The killer comes first so that its first-frame hook runs ahead of the victim's. The
            // victim does not exist yet, so the reference is filled in after Start, before any
            // frame runs.
            scene.CreateObject("killer").AddComponent<DestroyOnFirstFrame>().Victim = null;
            victim = scene.CreateObject("victim").AddComponent<Recorder>();
            victim.Journal = journal;
            victim.Label = "v";
        });
        world.Scene.FindFirst<DestroyOnFirstFrame>()!.Victim = victim!.Object;
        journal.Clear();

        world.Frames(1);

        // Destroyed during the first hook of the frame, the victim still gets its own first, frame
        // and late hooks.
        Assert.Equal(["v:first", "v:frame", "v:late", "v:disable", "v:destroy"], journal);
        Assert.True(victim.Object.IsDestroyed);
        Assert.False(SceneObject.IsAlive(victim.Object));
        Assert.Null(world.Scene.FindObject("victim"));
    }

    [Fact]
    public void DelayedDestroy_TakesEffectAfterItsGameTime()
    {
        SceneObject? target = null;
        using var world = TestWorld.Start(scene => target = scene.CreateObject("t"));

        // At 1/60 s a frame, 29 frames make about 0.483 s, so the target lives; the 30th reaches
        // 0.5 s.
        world.Scene.Destroy(target!, 0.5f);
        world.Frames(29);
        Assert.False(target!.IsDestroyed);
        world.Frames(1);
        Assert.True(target.IsDestroyed);
    }

    [Fact]
    public void DestroyingAParent_DestroysItsChildren_DisableHooksBeforeDestroyHooks()
    {
        var journal = new List<string>();
        SceneObject? parent = null;
        using var world = TestWorld.Start(scene =>
        {
            parent = scene.CreateObject("p");
            Recorder p = parent.AddComponent<Recorder>();
            p.Journal = journal;
            p.Label = "p";
            Recorder c = scene.CreateObject("c", parent).AddComponent<Recorder>();
            c.Journal = journal;
            c.Label = "c";
        });
        journal.Clear();

        world.Scene.DestroyNow(parent!);

        // The whole family is disabled before any of it is destroyed, parent ahead of child each
        // time. No frame is run, so these hooks come from DestroyNow itself.
        Assert.Equal(["p:disable", "c:disable", "p:destroy", "c:destroy"], journal);
        Assert.Empty(world.Scene.Roots);
    }

    [Fact]
    public void DestroyingRoots_LeavesTheOthersInTheOrderTheyCameIn()
    {
        using var world = TestWorld.Start(scene =>
        {
            foreach (string name in new[] { "a", "b", "c", "d", "e" })
            {
                scene.CreateObject(name);
            }
        });

        // Takes the first, a middle and the last root. A removal that filled the gap with the last
        // root would put e in the place of a and break the order.
        world.Scene.DestroyNow(world.Scene.FindObject("a")!);
        world.Scene.DestroyNow(world.Scene.FindObject("c")!);
        world.Scene.DestroyNow(world.Scene.FindObject("e")!);

        Assert.Equal(["b", "d"], world.Scene.Roots.Select(r => r.Name));
    }

    private sealed class DestroyOnFirstFrame : Component
    {
        public SceneObject? Victim { get; set; }

        protected override void OnFirstFrame()
        {
            // Does nothing while no victim is set.
            if (Victim is not null)
            {
                Scene!.Destroy(Victim);
            }
        }
    }
}
