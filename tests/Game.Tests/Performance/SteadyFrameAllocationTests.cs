/*
 * Measures two states that last for many frames, a held joystick drag and aiming while a hook is
 * stuck, and expects no allocation on the current thread. Each test brings its scene into the
 * state, warms it up, measures 300 frames, then checks that the state really held.
 */
using Hookline.Engine.Core;
using Hookline.Game.Input;
using Hookline.Game.Rope;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Performance;

public sealed class SteadyFrameAllocationTests
{
    private static int _vectors;

    [Fact]
    public void HeldDrag_AllocatesNothingPerFrame_WithTheJoyStickRaisingEveryFrame()
    {
        using var scene = new JoyStickScene(withListener: false);
        // One delegate is kept for both adding and removing. It is created before the first
        // reading, so it does not count as a frame's allocation.
        Action<Vec2> hear = CountVector;
        JoyStick.OutputVector += hear;
        try
        {
            scene.Script.Press(new Vec2(100, 100));
            scene.Script.MoveTo(new Vec2(200, 300));
            scene.Runtime.RunFrames(30);
            // The warm-up frames also raised vectors. Clearing the count lets exactly 300 stand
            // for one raise per measured frame, though the finger no longer moves.
            _vectors = 0;

            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Runtime.RunFrames(300);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(300, _vectors);
            Assert.Equal(0, allocated);
        }
        finally
        {
            JoyStick.OutputVector -= hear;
        }
    }

    [Fact]
    public void AimingAtATarget_WithAStuckHookReportingToTheRope_AllocatesNothingPerFrame()
    {
        using var s = new ThrowScene(withListener: false);
        s.Box("Target", new Vec3(0f, 1f, 10f), new Vec3(8f, 2f, 1f));
        s.Drag(Vec2.Zero);
        s.Release();
        s.Frames(60);
        Hook hook = Assert.Single(s.All<Hook>());
        // The hook must have struck and stuck before the second drag, or the rope would be
        // following a flying hook.
        Assert.False(hook.isHookFly);
        s.Drag(ThrowScene.DragToward(0.1f, 0.02f));
        // Warm-up: the first laps of a new path settle one-off allocations of their own.
        s.Frames(200);

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Frames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(s.Aim2.isDrag);
        Assert.Equal(0.5f, GameClock.TimeScale);
        // The rope's second point lies on the hook, so the rope was still following it during the
        // aim.
        Assert.Equal(hook.Transform.Position, s.RopeLine.GetPoint(1));
        Assert.Equal(0, allocated);
    }

    private static void CountVector(Vec2 vector) => _vectors++;
}
