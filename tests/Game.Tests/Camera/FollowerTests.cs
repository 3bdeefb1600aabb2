/*
 * Checks three small movers against exact numbers, the follower's easing first as a pure function
 * and then in a running scene. The scene tests get their runtime from Start, which builds and
 * loads the objects but runs no frame, so a test can still move the target or read a starting
 * value. The caller owns that runtime and disposes it.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Game.Camera;

namespace Hookline.Game.Tests.Camera;

/// <summary>The follower eases after its target every physics step; the plane keeps ahead of the
/// player every frame; the spinner turns per frame.</summary>
public sealed class FollowerTests
{
    /// <summary>
    /// The share is 10 * dt capped at 1: dt 0.02 closes a fifth of the gap (4, -4, 40) and lands on
    /// (1.8, 1.2, 11), while 0.4 would give 4 and is held at the goal.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.2f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.4f, 1f)]
    public void Step_ClosesTenTimesDtOfTheGap_SnappingWithoutOvershootFromDtATenth(float dt, float share)
    {
        var from = new Vec3(1f, 2f, 3f);
        var goal = new Vec3(5f, -2f, 43f);

        Vec3 next = Follower.Step(from, goal, dt);

        Assert.True(Vec3.Distance(from + ((goal - from) * share), next) < 1e-4f, $"{next}");
    }

    [Fact]
    public void TargetJumpingAhead_IsFollowedTwoUnitsBehind_EachPhysicsStepAFifthCloser_NeverPast_WithItsRotationCopied()
    {
        using Runtime runtime = Start(out SceneObject target, out Follower follower, out _);
        Quaternion turn = Euler.ToRotation(new Vec3(0f, 30f, 10f));
        target.Transform.SetPositionAndRotation(new Vec3(3f, 1f, 50f), turn);
        // Two units back along world z: the target's 30 degree turn does not swing the offset.
        var goal = new Vec3(3f, 1f, 48f);
        float gap = Vec3.Distance(follower.Transform.Position, goal);

        for (int frame = 0; frame < 60; frame++)
        {
            // A 1/60 s frame may hold no physics step at all, so the expected gap is worked out
            // from the steps actually run; with none, 0.8 to the power 0 leaves it unchanged.
            long steps = runtime.PhysicsStepCount;
            runtime.RunFrame(1f / 60f);
            float expected = gap * MathF.Pow(0.8f, runtime.PhysicsStepCount - steps);
            float now = Vec3.Distance(follower.Transform.Position, goal);
            Assert.Equal(expected, now, 3);
            // Distance alone can't tell which side of the goal the follower is on.
            Assert.True(follower.Transform.Position.Z <= goal.Z, "past the goal");
            gap = now;
        }

        Assert.True(gap < 0.01f, $"still {gap} from the goal");
        Assert.Equal(turn, follower.Transform.Rotation);
    }

    [Fact]
    public void Plane_StaysThirtyFiveAheadOfThePlayer_EveryFrame_KeepingItsRotation()
    {
        using Runtime runtime = Start(out SceneObject player, out _, out RaycastPlaneDistance plane);
        Quaternion own = plane.Transform.Rotation;

        // The quarter turn would swing an offset taken along the player's facing out to the side;
        // the expected z is 12 + 35 = 47.
        player.Transform.SetPositionAndRotation(new Vec3(-1f, 4f, 12f), Euler.ToRotation(new Vec3(0f, 90f, 0f)));
        runtime.RunFrame(1f / 60f);

        Assert.Equal(new Vec3(-1f, 4f, 47f), plane.Transform.Position);
        Assert.Equal(own, plane.Transform.Rotation);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void Spinner_TurnsHalfADegreePerFrame_WhateverTheFrameTime(float dt)
    {
        using Runtime runtime = Start(out _, out _, out _, spinner: true);
        UIRotate spin = runtime.Scene.FindFirst<UIRotate>()!;

        runtime.RunFrames(20, dt);

        // 20 frames of half a degree make 10 at both frame times; a rate per second would turn
        // three times as far at 1/20 s.
        Assert.Equal(10f, spin.Transform.LocalEulerAngles.Z, 3);
    }

    private static Runtime Start(out SceneObject target, out Follower follower, out RaycastPlaneDistance plane, bool spinner = false)
    {
        // A lambda can't capture out parameters, so the builder fills locals that are copied out
        // after the load.
        SceneObject t = null!;
        Follower f = null!;
        RaycastPlaneDistance p = null!;
        var scenes = new SceneCatalog();
        scenes.Add("test/followers", scene =>
        {
            t = scene.CreateObject("Target");
            f = scene.CreateObject("Follower").AddComponent<Follower>();
            f._target = t.Transform;
            p = scene.CreateObject("Plane").AddComponent<RaycastPlaneDistance>();
            p._playerPos = t.Transform;
            // A tilt of its own, so that a plane whose rotation is reset or copied from the player
            // shows up.
            p.Transform.Rotation = Euler.ToRotation(new Vec3(20f, 0f, 0f));
            if (spinner)
            {
                scene.CreateObject("Rays").AddComponent<UIRotate>();
            }
        });
        var runtime = new Runtime(scenes, new GameLog(toStandardOutput: false)) { RethrowHookErrors = true };
        runtime.LoadSceneNow(0);
        target = t;
        follower = f;
        plane = p;
        return runtime;
    }
}
