/*
 * Drives shipped enemies by moving the character between a spot out of reach and one inside their
 * zones, then reads the animator's state, the laser and the global time scale. A test places its
 * enemies while the scene is built, runs a frame with the character away, and moves it in.
 * Noticing halves the time scale, so waits counted in frames and times read from the game clock
 * differ until the slow motion ends.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Effects;
using Hookline.Game.Enemies;
using Hookline.Game.Flow;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Enemies;

/// <summary>The shipped shooter and runner enemies noticing the character, with their real clips and zones.</summary>
public sealed class EnemyBehaviourTests
{
    /// <summary>
    /// 60 units off, well beyond the 20 that a zone reaches, so a scene starts with the character
    /// unnoticed.
    /// </summary>
    private static readonly Vec3 Far = new(0f, 0f, -60f);

    // Inside a zone, which reaches 18 to 20 units in front of an enemy (toward -z), well clear of it.
    private static readonly Vec3 InZone = new(0f, 0f, -8f);

    [Fact]
    public void ShooterNoticingTheCharacter_SlowsTheGame_AimsTheLaser_AndShootsOnceALoopAfterOneAndAHalfSeconds()
    {
        SceneObject shooter = null!;
        using var scene = new PlayerScene(Far, (s, _) => shooter = LevelContent.Place(s, "level/shooter", Vec3.Zero));
        EnemyBehaviour enemy = shooter.GetComponent<EnemyBehaviour>()!;
        LineRenderer laser = shooter.GetComponent<LineRenderer>()!;
        scene.Frame();
        Assert.False(laser.Enabled);

        scene.Character.Transform.Position = InZone;
        // The zone is noticed through physics contact, so the move takes effect in the frames that
        // follow and not at the assignment.
        scene.Frames(2);
        float noticedAt = scene.Runtime.Clock.Time;

        Assert.Equal(0.5f, GameClock.TimeScale);
        Assert.True(laser.Enabled);
        // The laser runs from the muzzle (as posed last frame) to a unit above the character's feet.
        Assert.Equal(enemy._enemyPos!.Transform.Position, laser.GetPoint(0), new Vec3Near(0.05f));
        Assert.True(VecMath.Equal(scene.Character.Transform.Position + VecMath.Up, laser.GetPoint(1)));

        // The 400 is a frame limit: at half speed, 1.5 s of game time takes 3 s of frame time.
        scene.FramesUntil(() => State(shooter) == 2, 400);

        // The shot pose and the end of the slow motion come in the same frame, 1.5 s of game time on.
        Assert.Equal(1f, GameClock.TimeScale);
        Assert.Equal(1.5f, scene.Runtime.Clock.Time - noticedAt, 1);
        Assert.False(laser.Enabled);

        // Three loops of the 1.2 s shoot clip: one bullet each, and the laser's aim ends after the first.
        scene.Runtime.RunFrames(3 * 72, 1f / 60f);
        Assert.Equal(3, scene.LogLines.Count(line => line == "SHOOT"));
        // This scene has no aim controller, so the bullets stay where they were fired, and their
        // five seconds of life outlast the 3.6 s of loops; all three are still there to count.
        Assert.Equal(3, LevelContent.All<EnemyBullet>(scene.Scene).Count);
        Assert.False(enemy.isLaser);
    }

    [Fact]
    public void CharacterLeavingTheZoneHalfASecondIn_IdlesTheShooterAtOnce_ThenItShootsWhenDue()
    {
        SceneObject shooter = null!;
        using var scene = new PlayerScene(Far, (s, _) => shooter = LevelContent.Place(s, "level/shooter", Vec3.Zero));
        scene.Frame();
        scene.Character.Transform.Position = InZone;
        scene.Frames(2);
        // Put into the shooting state by hand, so that the later 0 is a change the shooter made on
        // leaving and not the value it already had.
        shooter.GetComponent<EnemyBehaviour>()!._animator!.SetInteger(KEYS.STATE, 2);

        // 60 frames are one second of frame time, but half a second of game time at the 0.5 scale.
        scene.Runtime.RunFrames(60, 1f / 60f);
        // At half speed a physics step comes every two or three frames.
        scene.Character.Transform.Position = Far;
        scene.Frames(3);
        Assert.Equal(0, State(shooter));

        // Leaving idles the shooter without cancelling the shot already due.
        scene.FramesUntil(() => State(shooter) == 2, 400);
    }

    [Fact]
    public void TwoShootersInTurn_EachEndTheSlowMotionWhenDue_WhateverWasSetBetween()
    {
        using var scene = new PlayerScene(Far, (s, _) =>
        {
            LevelContent.Place(s, "level/shooter", new Vec3(0f, 0f, 0f));
            LevelContent.Place(s, "level/shooter", new Vec3(0f, 0f, 40f));
        });
        scene.Frame();

        scene.Character.Transform.Position = InZone;
        scene.Frames(2);
        Assert.Equal(0.5f, GameClock.TimeScale);
        scene.FramesUntil(() => GameClock.TimeScale == 1f, 400);

        // Shifted by the second shooter's own offset, to z = 32, which is inside its zone and
        // behind the first shooter.
        scene.Character.Transform.Position = InZone + new Vec3(0f, 0f, 40f);
        scene.Frames(2);
        Assert.Equal(0.5f, GameClock.TimeScale);
        // Neither the normal nor the slow-motion scale: the second shooter must still end at
        // exactly 1, whatever value it finds.
        GameClock.TimeScale = 0.4f;
        scene.FramesUntil(() => GameClock.TimeScale == 1f, 400);
    }

    [Fact]
    public void BulletStrikingTheCharacter_IdlesEveryShooter()
    {
        SceneObject first = null!, second = null!;
        using var scene = new PlayerScene(Far, (s, _) =>
        {
            first = LevelContent.Place(s, "level/shooter", new Vec3(0f, 0f, 0f));
            second = LevelContent.Place(s, "level/shooter", new Vec3(20f, 0f, 0f));
        });
        scene.Frame();
        // Called directly to skip the wait; the character stays out of both zones.
        first.GetComponent<EnemyBehaviour>()!.Shoot();
        second.GetComponent<EnemyBehaviour>()!.Shoot();
        scene.Frame();

        // No bullet strikes here. Raising the static event alone must reach both shooters, and the
        // states are read with no frame in between.
        ChannelRaise.Raise(typeof(EnemyBullet), nameof(EnemyBullet.BulletFail));

        Assert.Equal(0, State(first));
        Assert.Equal(0, State(second));
    }

    [Fact]
    public void RunnerNoticingTheCharacter_RunsAtItAtFourASecond_AndKeepsRunningWhenItLeaves()
    {
        SceneObject runner = null!;
        using var scene = new PlayerScene(Far, (s, _) => runner = LevelContent.Place(s, "level/enemy-runner", Vec3.Zero));
        scene.Frame();

        // Three units to the side but still in the zone. The runner's x stays 0 to the end, so it
        // runs straight along -z and does not steer.
        scene.Character.Transform.Position = new Vec3(3f, 0f, -15f);
        scene.Frames(2);
        Assert.Equal(1, State(runner));
        Assert.Equal(0.5f, GameClock.TimeScale);
        scene.Character.Transform.Position = Far;
        float z = runner.Transform.Position.Z;
        float time = scene.Runtime.Clock.Time;

        scene.Runtime.RunFrames(240, 1f / 60f);

        Assert.Equal(1f, GameClock.TimeScale);
        // Measured against the game clock, so the slow part needs no separate sum: 2.5 s of game
        // time, for example, means -10 units however many frames it took.
        Assert.Equal(-4f * (scene.Runtime.Clock.Time - time), runner.Transform.Position.Z - z, 2);
        Assert.Equal(0f, runner.Transform.Position.X);
    }

    /// <summary>
    /// As these tests use it: 0 is idle, 1 running and 2 shooting.
    /// </summary>
    private static int State(SceneObject enemy) => enemy.GetComponent<EnemyBehaviour>()!._animator!.GetInteger(KEYS.STATE);
}
