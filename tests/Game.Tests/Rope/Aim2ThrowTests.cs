/*
 * Drives the Aim2 controller through the real joystick in a ThrowScene and checks the whole throw.
 * While a drag is held, Aim2 slows time, casts a ray and draws the rope line. The release raises
 * Throw, or ThrowRun for a fail wall, and starts a delayed run which 0.2 s later announces
 * Teleporting where a flight follows, spawns a hook and raises HasHook. A roll, SideDutch, comes
 * half a second after that. RopeListener keeps the events in order with their times, and RunUntil
 * steps the scene until a condition holds.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Engine.Physics;
using Hookline.Game.Player;
using Hookline.Game.Rope;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Rope;

/// <summary>Drags and releases on the real joystick, and what the aim and throw controller makes of them.</summary>
public sealed class Aim2ThrowTests
{
    // A drag that sends the ray steeply up, over every target of these tests.
    private static readonly Vec2 IntoTheSky = ThrowScene.DragToward(0f, 2f);

    [Theory]
    [InlineData(-3f, -1)]
    [InlineData(3f, 1)]
    [InlineData(0f, 1)]
    public void Throw_AnnouncesAtReleaseSpawnsWithTeleportingAndHasHookAfterPointTwoSecondsAndRollsHalfASecondLater_AtTimeScaleOne(float targetX, int side)
    {
        using var s = new ThrowScene();
        // The box is 8 wide, so the ray straight ahead hits it at x = 0 even when its centre is at
        // 3 or -3. Its front face lies at 10 - 0.5 = 9.5.
        s.Box("Target", new Vec3(targetX, 1f, 10f), new Vec3(8f, 2f, 1f));

        s.Drag(Vec2.Zero);
        s.Release();
        float release = s.Time;

        Assert.Equal(["Throw"], s.Listener.Lines);
        Assert.Equal(release, s.Listener.TimeOf("Throw"));
        // The delay of 0.2 s is 12 frames: nothing is spawned after 11, and the next frame brings
        // the announcement and the hook together.
        s.Frames(11);
        Assert.Empty(s.All<Hook>());
        s.Frame();
        // The announced point takes its x from the centre of the target and its y and z from the
        // hit, so a ray at x = 0 still yields 3 or -3.
        string teleporting = RopeListener.Point("Teleporting", new Vec3(targetX, 1f, 9.5f));
        Assert.Equal(["Throw", teleporting, "HasHook"], s.Listener.Lines);
        Assert.Equal(release + 0.2f, s.Listener.TimeOf("HasHook"), 4);
        Hook hook = Assert.Single(s.All<Hook>());
        Assert.Same(hook.Object, s.Aim2._tempHook);
        Assert.Equal("Hook", hook.Object.Tag);
        Assert.True(hook.isHookFly);
        Assert.Equal(Vec3.Zero, hook._startPos);
        Assert.Equal(new Vec3(targetX, 1f, 9.5f), hook._targetPos, new Vec3Near(1e-3f));

        // The roll is due 30 frames after the hook. Its sign follows the target's x, and x = 0
        // counts as the positive side.
        s.Frames(29);
        Assert.DoesNotContain(s.Listener.Lines, l => l.StartsWith("SideDutch", StringComparison.Ordinal));
        s.Frame();
        Assert.Equal($"SideDutch({side})", s.Listener.Lines[^1]);
        Assert.Equal(release + 0.7f, s.Listener.TimeOf($"SideDutch({side})"), 4);
    }

    [Fact]
    public void TimeScale_IsHalfAfterEveryAimingFrame_OneAtTheReleaseAndUntouchedWhileIdle()
    {
        using var s = new ThrowScene();
        s.Box("Target", new Vec3(0f, 1f, 10f), new Vec3(8f, 2f, 1f));
        s.Script.Press(ThrowScene.Centre);
        s.Frame();

        for (int i = 0; i < 5; i++)
        {
            // Another writer sets the scale between frames; the aim sets it again in each one.
            GameClock.TimeScale = 1f;
            s.Script.MoveTo(ThrowScene.Centre + new Vec2(0f, i * 10f));
            s.Frame();
            Assert.Equal(0.5f, GameClock.TimeScale);
        }

        // The scale set in one frame shows in the length of the next, so a further frame runs
        // before the scaled delta is read.
        s.Frame();
        Assert.Equal(0.5f / 60f, s.Runtime.Clock.ScaledFrameDelta, 6);
        s.Script.Release();
        s.Frame();
        Assert.Equal(1f, GameClock.TimeScale);

        // With no drag under way Aim2 must leave the scale alone, so a value set elsewhere has to
        // survive 20 frames.
        GameClock.TimeScale = 0.4f;
        s.Frames(20);
        Assert.Equal(0.4f, GameClock.TimeScale);
    }

    [Fact]
    public void FailWallThrow_RunsThrowSpawnsTheFailHookWithHalfTheOffsetAsImpulse_AndNoFlightOrRollFollows()
    {
        using var s = new ThrowScene();
        // The layer is what makes this box a fail wall: the release then raises ThrowRun in place
        // of Throw and spawns a FailHook.
        s.Box("FailWall", new Vec3(2f, 1f, 10f), new Vec3(8f, 2f, 1f), layer: Aim2.FailWallLayer);

        s.Drag(Vec2.Zero);
        Assert.True(s.Aim2.isFailWallPoint);
        Assert.Same(s.Scene.FindObject("FailWall"), s.Aim2.aimObject);
        s.Release();
        Assert.Equal(["ThrowRun"], s.Listener.Lines);
        s.Frames(12);

        Assert.Equal(["ThrowRun", "HasHook"], s.Listener.Lines);
        FailHook hook = Assert.Single(s.All<FailHook>());
        Assert.Same(hook.Object, s.Aim2._tempHook);
        var offset = new Vec3(2f, 1f, 9.5f);
        // Half the offset (2, 1, 9.5) is an impulse of (1, 0.5, 4.75), and dividing it by the
        // hook's mass gives the velocity. The tolerance is wider because physics may already have
        // acted on the hook.
        Assert.Equal(offset / 2f / HookTemplates.ThrownMass, hook.GetComponent<RigidBody>()!.Velocity, new Vec3Near(1e-2f));

        // Sixty frames go well past the 30 after which a normal throw would roll, so a late roll
        // would be caught.
        s.Frames(60);
        Assert.DoesNotContain(s.Listener.Lines, l => l.StartsWith("Teleporting", StringComparison.Ordinal) || l.StartsWith("SideDutch", StringComparison.Ordinal));
    }

    [Fact]
    public void FailHook_AfterHittingTheWall_PassesThroughComesBackToTheHandAndEndsTheRopeThere()
    {
        using var s = new ThrowScene();
        s.Box("FailWall", new Vec3(0f, 1f, 10f), new Vec3(8f, 2f, 1f), layer: Aim2.FailWallLayer);
        s.Drag(Vec2.Zero);
        s.Release();
        s.Frames(12);
        FailHook hook = Assert.Single(s.All<FailHook>());

        // A result below the limit means that the hook really turned back and the wait did not
        // simply run out.
        int frames = RunUntil(s, () => hook.isHookBack, 60);
        Assert.True(frames < 60);
        Assert.Equal("FailHook.TargetPos", s.Listener.Lines[^1]);
        // As a kinematic trigger the hook is moved by its own code and no longer stopped by
        // colliders, which lets it travel back to the hand.
        Assert.True(hook.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.True(hook.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Single(s.All<ParticleEffect>());

        RunUntil(s, () => hook.Object.IsDestroyed, 300);
        Assert.True(hook.Object.IsDestroyed);
        Assert.Single(s.Listener.Lines, "FailHook.DestroyRope");
        // The last report was made when the rope ended, and the hook had by then come back at
        // least as far as the hand.
        Assert.True(s.Listener.Reports[^1].Position.Z <= ThrowScene.HandPosition.Z);
        Assert.False(SceneObject.IsAlive(s.Aim2._tempHook));
    }

    [Fact]
    public void Release_WithNoTargetEverHit_RaisesNothingSpawnsNothingAndStillRestoresTheTimeScale()
    {
        using var s = new ThrowScene();

        s.Drag(Vec2.Zero);
        Assert.Equal(0.5f, GameClock.TimeScale);
        s.Release();
        Assert.Equal(1f, GameClock.TimeScale);
        // The delayed run starts even though there is nothing to throw at. It finishes without
        // raising an event or spawning a hook.
        Assert.Equal(1, s.Runtime.PendingRunsOf(s.Aim2));
        s.Frames(40);

        Assert.Empty(s.Listener.Lines);
        Assert.Equal(0, s.Runtime.PendingRunsOf(s.Aim2));
        Assert.Empty(s.All<Hook>());
        Assert.Null(s.Aim2._tempHook);
    }

    [Fact]
    public void DragThatHitsNothing_LeavesTheLineAndDestination_SoTheReleaseThrowsAtThePreviousPointAgain()
    {
        using var s = new ThrowScene();
        s.Box("High", new Vec3(0f, 6f, 20f), new Vec3(8f, 4f, 1f));
        // The ray starts 1 above the origin, so a slope of 5 / 19.5 reaches y = 1 + 5 = 6 at the
        // front face, the middle of the High box.
        s.Drag(ThrowScene.DragToward(0f, 5f / 19.5f));
        s.Release();
        s.Frames(45);
        // Copied into a new array, so the later comparison is with the points as they were and not
        // with the line itself.
        Vec3[] points = [.. s.Line.Points];
        string teleporting = RopeListener.Point("Teleporting", new Vec3(0f, 6f, 19.5f));
        Assert.Equal(["Throw", teleporting, "HasHook", "Hook.TargetPos", "SideDutch(1)"], s.Listener.Lines);

        // Straight ahead passes under the target, and the drag then goes up over it.
        s.Drag(IntoTheSky);
        Assert.True(s.Line.Enabled);
        Assert.Equal(points, s.Line.Points);
        Assert.Same(s.Green, s.Line.Material);
        s.Release();
        s.Frames(12);

        // The second throw announces the same point as the first, because a ray that hits nothing
        // does not clear the stored destination.
        Assert.Equal(["Throw", teleporting, "HasHook", "Hook.TargetPos", "SideDutch(1)", "Throw", teleporting, "HasHook"], s.Listener.Lines);
    }

    [Fact]
    public void NewDragWithinPointTwoSeconds_StretchesTheWaitAtHalfSpeed_AndThrowsAtThePointAimedWhenItComes()
    {
        using var s = new ThrowScene();
        s.Box("Near", new Vec3(0f, 1f, 10f), new Vec3(8f, 2f, 1f));
        s.Box("High", new Vec3(0f, 6f, 20f), new Vec3(8f, 4f, 1f));
        s.Drag(Vec2.Zero);
        s.Release();
        // Both clocks are noted, as the wait is counted in game time while the new drag halves the
        // speed of that clock.
        float releaseGame = s.Time;
        float releaseReal = s.Runtime.Clock.UnscaledTime;

        s.Script.Press(ThrowScene.Centre);
        s.Frame();
        s.Script.MoveTo(ThrowScene.Centre + ThrowScene.DragToward(0f, 5f / 19.5f));
        RunUntil(s, () => s.Listener.Lines.Contains("HasHook"), 60);

        // A single Teleporting is heard, and for the High box: the destination is read when the
        // wait ends and not at the release.
        Assert.Equal(["Throw", RopeListener.Point("Teleporting", new Vec3(0f, 6f, 19.5f)), "HasHook"], s.Listener.Lines);
        Assert.Equal(releaseGame + 0.2f, s.Listener.TimeOf("HasHook"), 3);
        // At half speed 0.2 s of game time takes about 0.4 s of real time. The bound of 0.35
        // leaves room for the frames before the slowdown takes hold.
        Assert.True(s.Runtime.Clock.UnscaledTime - releaseReal > 0.35f);
    }

    [Fact]
    public void FinishRopeMode_DrawsAStraightLineToTheRawHitPoint_AndThrowsTheFinalHookWithHalfTheOffsetAsImpulse()
    {
        using var s = new ThrowScene();
        s.Box("Target", new Vec3(3f, 1f, 10f), new Vec3(8f, 2f, 1f));
        // This event switches Aim2 to the finish rope. Forget then clears the listener, so the
        // later list holds nothing but the throw.
        ChannelRaise.Raise(typeof(SetFinalVelocityRope), "OnSetRopeVelocity");
        Assert.True(s.Aim2.isFinishRope);
        s.Listener.Forget();

        s.Drag(Vec2.Zero);
        var hit = new Vec3(0f, 1f, 9.5f);
        Assert.Equal(2, s.Line.PointCount);
        Assert.Equal(Vec3.Zero, s.Line.GetPoint(0));
        Assert.Equal(hit, s.Line.GetPoint(1), new Vec3Near(1e-3f));
        // In this mode the hit point is used as it is: x stays 0 although the target's centre is
        // at 3.
        Assert.Equal(hit, s.Aim2._destinationpoint, new Vec3Near(1e-3f));
        s.Release();
        s.Frames(12);

        Assert.Equal(["Throw", RopeListener.Point("Teleporting", hit), "HasHook"], s.Listener.Lines);
        HookFinal hook = Assert.Single(s.All<HookFinal>());
        Assert.Same(hook.Object, s.Aim2._tempHook);
        Assert.True(hook.isHookFly);
        // The impulse is half of (0, 1, 9.5), that is (0, 0.5, 4.75), again divided by the hook's
        // mass.
        Assert.Equal(hit / 2f / HookTemplates.ThrownMass, hook.GetComponent<RigidBody>()!.Velocity, new Vec3Near(1e-2f));
        s.Frames(30);
        Assert.Contains("SideDutch(1)", s.Listener.Lines);
        Assert.Empty(s.All<Hook>());
    }

    /// <summary>
    /// The refusal is checked in both drawing modes, where the line has either the full arc's
    /// points or just its two ends.
    /// </summary>
    [Theory]
    [InlineData(false, Aim2.ArcPointCount)]
    [InlineData(true, 2)]
    public void TouchedGround_IsRefusedRed_KeepingTheLastAcceptedHit_SoTheReleaseThrowsNothing(bool finishRope, int points)
    {
        using var s = new ThrowScene();
        SceneObject wall = s.Box("FailWall", new Vec3(0f, 1f, 10f), new Vec3(8f, 2f, 1f), layer: Aim2.FailWallLayer);
        s.Box("Touched", new Vec3(0f, 6f, 20f), new Vec3(8f, 4f, 1f), layer: Aim2.TouchedGroundLayer);
        if (finishRope)
        {
            ChannelRaise.Raise(typeof(SetFinalVelocityRope), "OnSetRopeVelocity");
            s.Listener.Forget();
        }

        // The drag first rests on the fail wall, which is accepted and drawn green, so that there
        // is an earlier hit to keep when the next one is refused.
        s.Drag(Vec2.Zero);
        Assert.Same(s.Green, s.Line.Material);
        s.MoveDrag(ThrowScene.DragToward(0f, 5f / 19.5f));

        var hit = new Vec3(0f, 6f, 19.5f);
        Assert.Same(s.Red, s.Line.Material);
        Assert.Equal(points, s.Line.PointCount);
        Assert.Equal(hit, s.Line.GetPoint(points - 1), new Vec3Near(1e-3f));
        // After the refusal the destination reads zero, while aimObject and isFailWallPoint still
        // describe the wall. The line, the control point and the camera target do follow the
        // refused hit.
        Assert.Equal(Vec3.Zero, s.Aim2._destinationpoint);
        Assert.Same(wall, s.Aim2.aimObject);
        Assert.True(s.Aim2.isFailWallPoint);
        Assert.Equal(hit + new Vec3(0f, 2f, 0f), s.BPos.Transform.Position, new Vec3Near(1e-3f));
        Assert.Equal(hit, s.CameraTarget.Transform.Position, new Vec3Near(1e-3f));

        s.Release();
        s.Frames(40);
        Assert.Empty(s.Listener.Lines);
        Assert.Empty(s.All<FailHook>());
    }

    [Fact]
    public void Arc_HasElevenPointsFromTheAimOriginToTheHit_BulgingThroughControlPointsTwoAboveBothEnds()
    {
        using var s = new ThrowScene();
        s.Box("Target", new Vec3(0f, 1f, 10f), new Vec3(8f, 2f, 1f));

        s.Drag(Vec2.Zero);

        var hit = new Vec3(0f, 1f, 9.5f);
        var lift = new Vec3(0f, 2f, 0f);
        Assert.True(s.Line.Enabled);
        Assert.Same(s.Green, s.Line.Material);
        Assert.Equal(lift, s.APos.Transform.Position);
        Assert.Equal(hit + lift, s.BPos.Transform.Position, new Vec3Near(1e-3f));
        Assert.Equal(hit, s.CameraTarget.Transform.Position, new Vec3Near(1e-3f));
        Assert.Equal(11, s.Line.PointCount);
        // Eleven points come from t = 0 to 1 in steps of 0.1, both ends included.
        for (int i = 0; i <= 10; i++)
        {
            Vec3 expected = Bezier.GetPoint(Vec3.Zero, lift, hit + lift, hit, i / 10f);
            Assert.Equal(expected, s.Line.GetPoint(i), new Vec3Near(1e-3f));
        }

        Assert.Equal(Vec3.Zero, s.Line.GetPoint(0));
        // At the middle the curve's height is 3/8 * 2 + 3/8 * 3 + 1/8 * 1 = 2, while a straight
        // line would be at 0.5 there.
        Assert.True(s.Line.GetPoint(5).Y > 1.5f);
        s.Release();
        s.Frame();
        Assert.False(s.Line.Enabled);
    }

    [Fact]
    public void AimRay_TurnsWithTheOriginsRotation_RightWithARightDragAndUpTwiceAsFast()
    {
        using var s = new ThrowScene(aimRotation: Quaternion.CreateFromAxisAngle(Vec3.UnitY, MathF.PI / 2f));
        s.Box("Wall", new Vec3(10f, 0f, 0f), new Vec3(1f, 20f, 40f));

        // Local direction (0.5, 0.25, 1): the origin looks along world +x, its right is world −z.
        s.Drag(new Vec2(135f, 60f));

        // The wall's near face is at x = 9.5. From a start height of 1 the ray climbs 9.5 * 0.25
        // to y = 3.375 and goes sideways to z = -4.75.
        var hit = new Vec3(9.5f, 1f + (9.5f * 0.25f), -9.5f * 0.5f);
        Assert.Equal(hit, s.CameraTarget.Transform.Position, new Vec3Near(1e-3f));
        // Only x is replaced by the wall's own, 10 in place of 9.5, even though the ray here runs
        // along x. The camera target keeps the raw hit.
        Assert.Equal(new Vec3(10f, hit.Y, hit.Z), s.Aim2._destinationpoint, new Vec3Near(1e-3f));
    }

    [Fact]
    public void DestroyRopeOfTheMover_DestroysTheStuckHook_AndDoesNothingWhenNoHookIsLeft()
    {
        using var s = new ThrowScene();
        s.Box("Target", new Vec3(0f, 1f, 10f), new Vec3(8f, 2f, 1f));
        s.Drag(Vec2.Zero);
        s.Release();
        s.Frames(40);
        Hook hook = Assert.Single(s.All<Hook>());

        ChannelRaise.Raise(typeof(PersMover), "DestroyRope");
        s.Frame();
        Assert.True(hook.Object.IsDestroyed);

        // The second event finds the stored hook already destroyed and must pass without an error
        // or a new hook.
        ChannelRaise.Raise(typeof(PersMover), "DestroyRope");
        s.Frame();
        Assert.Empty(s.All<Hook>());
    }

    [Fact]
    public void DestroyRopeOfAReturningFailHook_DestroysWhicheverHookTheLatestThrowSpawned()
    {
        using var s = new ThrowScene();
        s.Box("FailWall", new Vec3(0f, 1f, 10f), new Vec3(8f, 2f, 1f), layer: Aim2.FailWallLayer);
        s.Drag(Vec2.Zero);
        s.Release();
        s.Frames(12);
        FailHook first = Assert.Single(s.All<FailHook>());
        // The first hook has to be on its way back before the next throw, so that two fail hooks
        // exist at once and _tempHook points to the later one.
        RunUntil(s, () => first.isHookBack, 60);

        s.Drag(Vec2.Zero);
        s.Release();
        s.Frames(12);
        Assert.Equal(2, s.All<FailHook>().Count);
        FailHook second = s.All<FailHook>().Single(h => h != first);
        Assert.Same(second.Object, s.Aim2._tempHook);

        // When the first hook reaches the hand it raises DestroyRope. Aim2 answers by destroying
        // the hook in _tempHook, so the second goes too and never raises the event itself.
        RunUntil(s, () => first.Object.IsDestroyed, 300);
        Assert.True(first.Object.IsDestroyed);
        Assert.True(second.Object.IsDestroyed);
        Assert.Single(s.Listener.Lines, "FailHook.DestroyRope");
    }

    /// <summary>
    /// Returns how many frames ran before the condition was seen, 0 if it held at once. At the
    /// limit it returns maxFrames without checking again, so a condition met in the very last frame
    /// also counts as a timeout.
    /// </summary>
    private static int RunUntil(ThrowScene s, Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return i;
            }

            s.Frame();
        }

        return maxFrames;
    }
}
