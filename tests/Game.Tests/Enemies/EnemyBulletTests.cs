/*
 * Flies the shipped bullet through real frames and checks its path, its arming delay and what a
 * strike sets off. The bullet homes on the object carrying Aim2, which the AimOrigin helper
 * creates; without one it stays still until its lifetime ends. At 30 units a second a 1/60 s frame
 * moves it half a unit, and the frame counts and distances below are chosen from that.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Effects;
using Hookline.Engine.Physics;
using Hookline.Game.Enemies;
using Hookline.Game.Rope;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Enemies;

/// <summary>The shipped bullet homing on the aim origin, arming after 0.3 s and striking.</summary>
public sealed class EnemyBulletTests
{
    private const float Frame = 1f / 60f;
    private static readonly Vec3 Far = new(0f, 0f, -60f);
    /// <summary>
    /// Added to the aim's position to get the point the bullet flies to: an aim at (4, 2, 0) gives
    /// (4, 1.5, -0.5).
    /// </summary>
    private static readonly Vec3 AimBelowBehind = new(0f, -0.5f, -0.5f);

    [Fact]
    public void BulletWithNoAimController_StaysWhereItIs_AndIsGoneFiveSecondsLater()
    {
        using var scene = new PlayerScene(Far);
        SceneObject bullet = LevelContent.Place(scene.Scene, "level/bullet", new Vec3(0f, 1f, 5f));

        // 290 frames are 4.83 s and the 20 after them make 5.17 s, so the two checks stand on
        // either side of the five seconds.
        scene.Runtime.RunFrames(290, Frame);
        Assert.False(bullet.IsDestroyed);
        Assert.Equal(new Vec3(0f, 1f, 5f), bullet.Transform.Position);

        scene.Runtime.RunFrames(20, Frame);
        Assert.True(bullet.IsDestroyed);
    }

    [Fact]
    public void Bullet_HomesOnTheMovingAimOrigin_AtThirtyASecond()
    {
        SceneObject aim = null!;
        using var scene = new PlayerScene(Far, (s, _) => aim = AimOrigin(s, new Vec3(0f, 1.5f, 0f)));
        scene.Frame();
        SceneObject bullet = LevelContent.Place(scene.Scene, "level/bullet", new Vec3(0f, 1f, 20f));
        // Moved once the bullet exists, so a goal fixed at the aim's first position would miss the
        // expected path.
        aim.Transform.Position = new Vec3(4f, 2f, 0f);

        scene.Runtime.RunFrames(6, Frame);

        Vec3 goal = new Vec3(4f, 2f, 0f) + AimBelowBehind;
        Vec3 start = new(0f, 1f, 20f);
        Vec3 expected = start + (Vec3.Normalize(goal - start) * (30f * 6 * Frame));
        Assert.Equal(expected, bullet.Transform.Position, new Vec3Near(1e-3f));

        // About 17.9 units are left and 60 frames allow 30, so this also shows the bullet stopping
        // at its goal instead of overshooting.
        scene.Runtime.RunFrames(60, Frame);
        Assert.True(VecMath.Equal(goal, bullet.Transform.Position));
    }

    [Fact]
    public void BulletTouchingSomethingInItsFirstPointThreeSeconds_PassesThrough_ThenItsFirstTouchEndsIt()
    {
        RigidBody pebble = null!;
        using var scene = new PlayerScene(Far, (s, _) =>
        {
            // The goal lies at height 1.5 - 0.5 = 1, level with the bullet and the pebble, which
            // keeps the flight straight along z.
            AimOrigin(s, new Vec3(0f, 1.5f, 100f));
            pebble = LevelContent.Ball(s, "Pebble", SceneObject.Untagged, new Vec3(0f, 1f, 10f), radius: 0.5f);
        });
        // BulletFail is static, so the counter is given the way to unsubscribe as well as to
        // subscribe.
        using var fails = EventCount.Of(h => EnemyBullet.BulletFail += h, h => EnemyBullet.BulletFail -= h);
        scene.Frame();
        SceneObject bullet = LevelContent.Place(scene.Scene, "level/bullet", new Vec3(0f, 1f, 9f));

        // Through the pebble within the first 0.3 s, then the pebble is put in its way again.
        scene.Runtime.RunFrames(12, Frame);
        Assert.False(bullet.IsDestroyed);
        // The bullet has gone from z = 9 to 15 in 0.2 s. The next 12 frames take it 6 units on,
        // past the pebble 3 ahead, and to 0.4 s, when it is armed.
        pebble.Transform.Position = bullet.Transform.Position + new Vec3(0f, 0f, 3f);
        scene.Runtime.RunFrames(12, Frame);

        Assert.True(bullet.IsDestroyed);
        // Striking something other than the character ends the bullet and logs the name, but
        // raises no failure and plays no hit effect.
        Assert.Equal(0, fails.Count);
        Assert.Contains("Pebble", scene.LogLines);
        Assert.Empty(LevelContent.All<ParticleEffect>(scene.Scene));
    }

    [Fact]
    public void ArmedBulletStrikingTheCharacter_PlaysTheHit_AndDefeatsIt()
    {
        SceneObject bullet = null!;
        using var scene = new PlayerScene(Far, (s, p) => AimOrigin(s, new Vec3(0f, 1.5f, 0f)));
        using var fails = EventCount.Of(h => EnemyBullet.BulletFail += h, h => EnemyBullet.BulletFail -= h);
        // In the bullet's way, just before its goal at z = -0.5. The flight of some 19.5 units
        // takes about 0.65 s, well past the arming delay.
        scene.Character.Transform.Position = new Vec3(0f, 0f, 0.5f);
        scene.Frame();
        bullet = LevelContent.Place(scene.Scene, "level/bullet", new Vec3(0f, 1f, 20f));

        scene.FramesUntil(() => bullet.IsDestroyed, 120);

        Assert.Equal(1, fails.Count);
        Assert.Contains("Character", scene.LogLines);
        Assert.Single(LevelContent.All<ParticleEffect>(scene.Scene));
    }

    [Fact]
    public void BulletsFiredAfterTheAimOriginIsReplaced_HomeOnTheNewOne_AndNoneAfterItIsGone()
    {
        SceneObject first = null!;
        using var scene = new PlayerScene(Far, (s, _) => first = AimOrigin(s, new Vec3(0f, 1.5f, 0f)));
        scene.Frame();
        SceneObject early = LevelContent.Place(scene.Scene, "level/bullet", new Vec3(0f, 1f, 20f));
        scene.Runtime.RunFrames(3, Frame);
        // Shows that the first aim was really in use before it is replaced.
        Assert.True(early.Transform.Position.Z < 20f);

        scene.Scene.DestroyNow(first);
        SceneObject second = AimOrigin(scene.Scene, new Vec3(10f, 1.5f, 20f));
        SceneObject late = LevelContent.Place(scene.Scene, "level/bullet", new Vec3(0f, 1f, 20f));
        scene.Runtime.RunFrames(3, Frame);
        // Three frames make 1.5 units, nearly all along x towards the new aim; a bullet still
        // heading for the old one would keep x at 0.
        Assert.True(late.Transform.Position.X > 1f, $"the bullet should head for the new aim, is at {late.Transform.Position}");

        scene.Scene.DestroyNow(second);
        // Fired with no aim left, so it must stay exactly where it was placed.
        SceneObject stray = LevelContent.Place(scene.Scene, "level/bullet", new Vec3(0f, 1f, 20f));
        scene.Runtime.RunFrames(3, Frame);
        Assert.Equal(new Vec3(0f, 1f, 20f), stray.Transform.Position);
    }

    /// <summary>The aim-and-throw controller's object, which bullets home on.</summary>
    private static SceneObject AimOrigin(Scene scene, Vec3 position)
    {
        SceneObject aim = scene.CreateObject("Aim");
        aim.Transform.Position = position;
        aim.AddComponent<Aim2>();
        return aim;
    }
}
