/*
 * Measures the bytes allocated on the current thread while the player runs on the ground or flies
 * to a destination, and expects none. Each test warms the scene up before taking the first
 * reading.
 */
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Performance;

public sealed class PlayerFrameAllocationTests
{
    [Fact]
    public void RunningOnAGroundPiece_AllocatesNothingPerFrame()
    {
        // The ground is centred at z = 60 and 130 long, so it reaches from −5 to 125 and leaves
        // room for the whole run.
        using var scene = new PlayerScene(new Vec3(0f, 0.015f, 0f), (s, _) => PlayerScene.Ground(s, "Ground 0", new Vec3(0f, -0.5f, 60f), new Vec3(4f, 1f, 130f)));
        scene.Frames(5);
        scene.StartRun();
        scene.Frames(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Frames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(PersMoverAngles.Up, scene.Mover.Angles());
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void FlyingTowardTheDestination_AllocatesNothingPerFrame()
    {
        using var scene = new PlayerScene(new Vec3(0f, 5f, 0f));
        scene.Frames(3);
        scene.Mover.TeleportPers(new Vec3(0f, 5f, 60f));
        scene.Frames(50);

        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Still flying after the last measured frame, so arrival did not cut the measurement
        // short.
        Assert.True(scene.Mover.isFly);
        Assert.Equal(0, allocated);
    }
}
