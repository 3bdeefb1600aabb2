/*
 * Places obstacle templates in a scene and checks which contacts raise their static failure
 * events. The character starts far away, so a test can first let other bodies touch the obstacle,
 * then move the character into contact by setting its position. EventCount counts the raises, and
 * its using scope ends with the test. The rotating bar is also measured by itself, for an angle
 * step that depends on frames and not on time.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Game.Level;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Level;

/// <summary>The shipped obstacles, fall zone and rotating bar, struck by the character and by other things.</summary>
public sealed class ObstacleTests
{
    /// <summary>
    /// Parks the character 30 units before the origin, clear of the pieces placed there, until a
    /// test moves it.
    /// </summary>
    private static readonly Vec3 Far = new(0f, 0f, -30f);

    [Fact]
    public void CharacterRunningIntoAnObstacle_EndsTheAttempt_OtherThingsDoNot()
    {
        RigidBody pebble = null!;
        using var scene = new PlayerScene(Far, (s, _) =>
        {
            SceneObject obstacle = LevelContent.Place(s, "level/obstacle", new Vec3(0f, 0.75f, 0f));
            obstacle.Transform.LocalScale = new Vec3(1.5f);
            // The pebble starts 2 units short of the obstacle's centre. At speed 10, 20 frames of
            // a sixtieth of a second carry it up to 3.3 units, enough to strike.
            pebble = LevelContent.Ball(s, "Pebble", "Hook", new Vec3(0f, 0.75f, -2f));
        });
        using var hits = EventCount.Of(h => TriggerObstacle.CollisionWithObstacle += h, h => TriggerObstacle.CollisionWithObstacle -= h);
        pebble.Velocity = new Vec3(0f, 0f, 10f);
        scene.Frames(20);
        Assert.Equal(0, hits.Count);

        // Setting the position skips the run-up, so the hit counted below comes from this contact
        // alone, the count having just been checked as zero.
        scene.Character.Transform.Position = new Vec3(0f, 0f, -1.1f);
        scene.Frames(3);

        Assert.Equal(1, hits.Count);
    }

    /// <summary>
    /// Both strikers must raise OnRotateFail, but the "coll" line is written for the Player tag and
    /// not for Hook.
    /// </summary>
    [Theory]
    [InlineData("Player", 1)]
    [InlineData("Hook", 0)]
    public void AnythingStrikingTheRotatingBar_ThrowsTheCharacterDown_OnlyTheCharacterIsLogged(string tag, int collLines)
    {
        using var scene = new PlayerScene(Far, (s, _) =>
        {
            SceneObject bar = LevelContent.Place(s, "level/rotating-obstacle", new Vec3(0f, 1f, 0f));
            // A still bar keeps the strike point at x = 1.5 in place. Turning, it could swing away
            // before the striker arrives.
            bar.GetComponent<RotateObstacle>()!.speedRot = 0f;
            if (tag != "Player")
            {
                LevelContent.Ball(s, "Thrown", tag, new Vec3(1.5f, 1f, -1f)).Velocity = new Vec3(0f, 0f, 10f);
            }
        });
        using var fails = EventCount.Of(h => RotateObstacleTrigger.OnRotateFail += h, h => RotateObstacleTrigger.OnRotateFail -= h);
        if (tag == "Player")
        {
            scene.Character.Transform.Position = new Vec3(1.5f, 0f, -0.5f);
        }

        scene.FramesUntil(() => fails.Count > 0, 60);

        Assert.Contains("START", scene.LogLines);
        Assert.Equal(collLines, scene.LogLines.Count(line => line == "coll"));
    }

    [Theory]
    [InlineData(60, 120f)]
    [InlineData(30, 60f)]
    public void RotatingObstacle_TurnsItsAnglePerFrame_WhateverTheFrameTime(int framesPerSecond, float degreesInASecond)
    {
        SceneObject bar = null!;
        using var scene = new PlayerScene(Far, (s, _) => bar = LevelContent.Place(s, "level/rotating-obstacle", new Vec3(0f, 3f, 10f)));
        // Half time scale exposes a turn multiplied by scaled time: it would give half the angle,
        // while a fixed step per frame is unaffected.
        GameClock.TimeScale = 0.5f;
        Transform blade = bar.Find("Bar")!.Transform;

        // Half a second of frames passes first, so the measurement starts from a bar already
        // turning.
        scene.Runtime.RunFrames(framesPerSecond / 2, 1f / framesPerSecond);
        // The angle between this direction and the later one is the turn. The arc cosine reads 0
        // to 180 degrees, which covers both cases: 60 × 2 = 120 and 30 × 2 = 60.
        Vec3 before = blade.Right;
        scene.Runtime.RunFrames(framesPerSecond, 1f / framesPerSecond);

        // A second of frames, at half the time scale, turns the bar about z by the frames times 2 degrees.
        float turned = MathF.Acos(Math.Clamp(Vec3.Dot(before, blade.Right), -1f, 1f)) * (180f / MathF.PI);
        Assert.Equal(degreesInASecond, turned, 2);
        // With no z part, the blade's right axis is still in the xy plane, as a turn about z
        // requires.
        Assert.Equal(0f, blade.Right.Z, 4);
    }

    [Fact]
    public void CharacterDroppingIntoAFallZone_EndsTheAttempt()
    {
        using var scene = new PlayerScene(Far, (s, _) =>
        {
            SceneObject zone = LevelContent.Place(s, "level/fall-zone", new Vec3(0f, -10f, 0f));
            zone.Transform.LocalScale = new Vec3(20f, 4f, 20f);
            // The untagged ball sits at the zone's centre from the start, so the zero count below
            // shows that it does not end the attempt.
            LevelContent.Ball(s, "Pebble", SceneObject.Untagged, new Vec3(0f, -10f, 0f));
        });
        using var falls = EventCount.Of(h => FallTrigger.OnFall += h, h => FallTrigger.OnFall -= h);
        scene.Frames(3);
        Assert.Equal(0, falls.Count);

        scene.Character.Transform.Position = new Vec3(0f, -9f, 0f);
        scene.Frames(3);

        Assert.Equal(1, falls.Count);
    }
}
