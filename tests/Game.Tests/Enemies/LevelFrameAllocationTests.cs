/*
 * Measures managed allocation over 45 frames of a scene that holds an aiming shooter, a homing
 * bullet and turning level pieces, and requires it to be zero. The frames before the measured
 * window take the one-time cost of setup, first for the scene and then for the late bullet.
 */
using Hookline.Engine.Core;
using Hookline.Game.Enemies;
using Hookline.Game.Rope;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Enemies;

public sealed class LevelFrameAllocationTests
{
    [Fact]
    public void AimingShooter_HomingBullet_SpinningCoinsAndBar_AllocateNothingPerFrame()
    {
        SceneObject bullet = null!;
        EnemyBehaviour shooter = null!;
        using var scene = new PlayerScene(new Vec3(0f, 0f, -8f), (s, _) =>
        {
            shooter = LevelContent.Place(s, "level/shooter", Vec3.Zero).GetComponent<EnemyBehaviour>()!;
            LevelContent.Place(s, "level/coin-row", new Vec3(6f, 1f, 0f));
            LevelContent.Place(s, "level/rotating-obstacle", new Vec3(-6f, 2f, 0f));
            LevelContent.Place(s, "level/wind", new Vec3(-6f, 1f, 6f));
            LevelContent.Place(s, "level/finish-set", new Vec3(0f, 0f, 30f));
            SceneObject aim = s.CreateObject("Aim");
            // The aim point sits 60 units up, so the bullet placed at z 40 does not reach it
            // within the 10 + 45 frames it lives through here.
            aim.Transform.Position = new Vec3(0f, 60f, -8f);
            aim.AddComponent<Aim2>();
        });
        scene.Frames(10);
        bullet = LevelContent.Place(scene.Scene, "level/bullet", new Vec3(0f, 1f, 40f));
        scene.Frames(10);

        // The counter covers the calling thread alone, so it sees the frames because they run on
        // the test's own thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Frames(45);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The laser follows the character and the bullet is still on its way up to the aim point.
        Assert.True(shooter.isLaser);
        Assert.False(bullet.IsDestroyed);
        Assert.Equal(0, allocated);
    }
}
