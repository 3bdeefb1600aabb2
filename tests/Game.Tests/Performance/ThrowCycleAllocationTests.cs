using System.Reflection;
using Hookline.Game.Player;
using Hookline.Game.Rope;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Performance;

public sealed class ThrowCycleAllocationTests
{
    [Fact]
    public void ThrowOnceWarm_FromPressToStuckHookToItsDestruction_AllocatesNothing()
    {
        using var s = new ThrowScene(withListener: false);
        s.Box("Target", new Vec3(0f, 1f, 10f), new Vec3(8f, 2f, 1f));

        // The player mover's landing is what destroys the hook in play; its raise stands in for it here.
        var destroyRope = typeof(PersMover).GetMethod("RaiseDestroyRope", BindingFlags.Static | BindingFlags.NonPublic)!
            .CreateDelegate<Action>();
        Throw(s, destroyRope);
        Throw(s, destroyRope);

        long before = GC.GetAllocatedBytesForCurrentThread();
        (Hook hook, bool stuckOnTheRope) = Throw(s, destroyRope);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(stuckOnTheRope);
        Assert.True(hook.IsDestroyed);
        Assert.Empty(s.All<Hook>());
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void FirstAimOfAFreshScene_DrawingTheArc_AllocatesNothing()
    {
        // A first scene settles what is made once per program (compiled operations, cached lambdas).
        using (var warm = new ThrowScene(withListener: false))
        {
            warm.Drag(Vec2.Zero);
        }

        using var s = new ThrowScene(withListener: false);
        s.Box("Target", new Vec3(0f, 1f, 10f), new Vec3(8f, 2f, 1f));
        s.Frames(2);

        // The scripted press itself (the test's input queue) is not the game's and stays outside.
        s.Script.Press(ThrowScene.Centre);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Frame();
        s.Script.MoveTo(ThrowScene.Centre + new Vec2(0f, -8f));
        s.Frames(3);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(s.Aim2.isDrag);
        Assert.Equal(Aim2.ArcPointCount, s.Line.PointCount);
        Assert.Equal(0, allocated);
    }

    // A whole throw as the game makes it: the aim, the release, the hook spawned from its pool (it
    // subscribes), its flight and strike (the hit effect spawned and timed out), then the landing that
    // destroys it (it leaves) while the level's manager hides the rope and shows it again (the rope
    // leaves and subscribes).
    private static (Hook Hook, bool StuckOnTheRope) Throw(ThrowScene s, Action destroyRope)
    {
        s.Drag(Vec2.Zero);
        s.Release();
        s.Frames(60);
        Hook hook = s.Aim2._tempHook!.GetComponent<Hook>()!;
        bool stuck = !hook.isHookFly && hook.Transform.Position == s.RopeLine.GetPoint(1);

        s.Rope.SetActive(false);
        destroyRope();
        s.Frames(2);
        s.Rope.SetActive(true);
        s.Frames(60);
        return (hook, stuck);
    }
}
