/*
 * Checks Hook, HookFinal and FailHook in flight and at their end, mostly by spawning a template
 * directly and stepping frames. Hook takes its target from a Teleporting message, which has to be
 * raised after the spawn so that the hook is there to hear it. Hook and HookFinal freeze at their
 * first contact, while FailHook ends the rope when it touches the character or its z is no longer
 * ahead of the hand's. The scene's listener collects the messages and position reports that the
 * assertions read.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Effects;
using Hookline.Engine.Physics;
using Hookline.Game.Rope;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Rope;

/// <summary>How the three hooks fly, stick, come back and report where they are.</summary>
public sealed class HookFlightTests
{
    /// <summary>
    /// The expected steps below hold only while s.Frame() advances the game by this same time.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The hook starts about 30.3 from the target and climbs while more than half of that remains.
    /// Each climbing frame covers a third of the way to a goal 0.5 above the current height, so the
    /// distance runs 30.3, 20.3, 13.6 and the dive begins in the third frame.
    /// </summary>
    [Fact]
    public void NormalHook_ClimbsWhileClosingInThenDivesAt85PerSecond_AndStaysExactlyOnATargetInTheAir()
    {
        using var s = new ThrowScene();
        var target = new Vec3(4f, 2f, 30f);
        Hook hook = Spawn<Hook>(s, s.NormalHook, Vec3.Zero);
        ChannelRaise.Raise(typeof(Aim2), "Teleporting", target);
        float startDistance = target.Length();

        int rising = 0;
        int diving = 0;
        Vec3 before = hook.Transform.Position;
        for (int frame = 0; frame < 120 && before != target; frame++)
        {
            s.Frame();
            Vec3 after = hook.Transform.Position;
            // The phase depends on the position before the frame. Testing the new position would
            // expect the dive one frame too early.
            if (Vec3.Distance(before, target) > 0.5f * startDistance)
            {
                rising++;
                Vec3 goal = new(target.X, before.Y + 0.5f, target.Z);
                Assert.Equal(VecMath.Lerp(before, goal, 20f * Dt), after, new Vec3Near(1e-4f));
            }
            else
            {
                diving++;
                // A dive step is about 1.42 long and stops on the target instead of passing it, so
                // the exact comparisons with the target can hold.
                Assert.Equal(VecMath.MoveToward(before, target, 85f * Dt), after, new Vec3Near(1e-4f));
            }

            before = after;
        }

        Assert.True(rising >= 2);
        Assert.True(diving >= 5);
        Assert.Equal(target, hook.Transform.Position);
        s.Frames(10);
        Assert.Equal(target, hook.Transform.Position);
        Assert.True(hook.isHookFly);
    }

    [Fact]
    public void NormalHook_InAFrameOfAtLeastOneTwentiethSecond_RisesOntoItsGoalInOneStep()
    {
        using var s = new ThrowScene();
        Hook hook = Spawn<Hook>(s, s.NormalHook, Vec3.Zero);
        ChannelRaise.Raise(typeof(Aim2), "Teleporting", new Vec3(2f, 0f, 30f));

        // 0.06 s at a rate of 20 gives 1.2, which has to count as 1, or the hook would overshoot
        // its goal.
        s.Runtime.RunFrame(0.06f);

        Assert.Equal(new Vec3(2f, 0.5f, 30f), hook.Transform.Position);
    }

    /// <summary>
    /// The target is 10 away, so the dive needs a distance of 5 or less, but climbing never shrinks
    /// the height gap of 10 * sin(angle). At 45 degrees that gap is already 7.07, so the hook
    /// climbs on, by 0.5 / 3 a frame, to a height of 20 after 120 frames. At 20 degrees the gap
    /// starts at 3.42 and the distance falls to about 4.8 after three frames, which starts the
    /// dive.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(45f, false)]
    public void NormalHook_ReachesATargetBelowTheHorizontal_OnlyWhenItLiesLessThan30DegreesDown(float degreesDown, bool reached)
    {
        using var s = new ThrowScene();
        float angle = degreesDown * VecMath.Deg2Rad;
        var target = new Vec3(0f, -10f * MathF.Sin(angle), 10f * MathF.Cos(angle));
        Hook hook = Spawn<Hook>(s, s.NormalHook, Vec3.Zero);
        ChannelRaise.Raise(typeof(Aim2), "Teleporting", target);

        s.Frames(120);

        Assert.Equal(reached, hook.Transform.Position == target);
        if (!reached)
        {
            Assert.Equal(120 * 0.5f * 20f * Dt, hook.Transform.Position.Y, 2);
            Assert.Equal(target.Z, hook.Transform.Position.Z, 3);
            Assert.True(Vec3.Distance(hook.Transform.Position, target) > 5f);
        }
    }

    [Fact]
    public void NormalHook_SticksAtItsFirstContact_SparksForOneSecond_AndKeepsReportingWhereItIs()
    {
        using var s = new ThrowScene();
        s.Box("Target", new Vec3(0f, 1f, 10f), new Vec3(8f, 2f, 1f));
        s.Drag(Vec2.Zero);
        s.Release();
        // Unlike the simple aim's hook, this one is looked up only after some frames, when the
        // throw has taken place.
        s.Frames(12);
        Hook hook = Assert.Single(s.All<Hook>());

        for (int i = 0; i < 60 && hook.isHookFly; i++)
        {
            s.Frame();
        }

        Assert.False(hook.isHookFly);
        Assert.Single(s.Listener.Lines, "Hook.TargetPos");
        Assert.True(hook.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(hook.GetComponent<SphereCollider>()!.Enabled);
        Assert.True(Vec3.Distance(hook.Transform.Position, new Vec3(0f, 1f, 9.5f)) < HookTemplates.HookRadius + 0.05f);
        SceneObject particles = Assert.Single(s.All<ParticleEffect>()).Object;

        Vec3 stuck = hook.Transform.Position;
        int reports = s.Listener.Reports.Count;
        // 50 frames are 0.83 s, within the sparks' one second, and the 15 further down bring it to
        // 1.08 s, past it.
        s.Frames(50);
        Assert.Equal(stuck, hook.Transform.Position);
        Assert.Equal(reports + 50, s.Listener.Reports.Count);
        Assert.Equal(("Hook", stuck), s.Listener.Reports[^1]);
        Assert.False(particles.IsDestroyed);
        s.Frames(15);
        Assert.True(particles.IsDestroyed);
        Assert.Single(s.Listener.Lines, "Hook.TargetPos");
    }

    [Fact]
    public void FinalHook_SticksAtItsFirstContact_AndLeavesItsParticlesInTheLevel()
    {
        using var s = new ThrowScene();
        s.Box("Target", new Vec3(0f, 1f, 10f), new Vec3(8f, 2f, 1f));
        HookFinal hook = Spawn<HookFinal>(s, s.FinalHook, Vec3.Zero);
        hook.GetComponent<RigidBody>()!.Velocity = new Vec3(0f, 3f, 40f);

        s.Frames(30);

        Assert.True(hook.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(hook.GetComponent<SphereCollider>()!.Enabled);
        Vec3 stuck = hook.Transform.Position;
        Assert.True(stuck.Z > 9f);
        SceneObject particles = Assert.Single(s.All<ParticleEffect>()).Object;
        hook.Scene!.Destroy(hook.Object);
        // Two seconds pass with the hook gone, so neither its removal nor a one-second limit like
        // that of Hook's sparks takes the particles away.
        s.Frames(120);
        Assert.False(particles.IsDestroyed);
    }

    [Fact]
    public void FailHook_TouchingTheCharacter_EndsTheRopeAtOnceWithoutSparksOrReturn()
    {
        using var s = new ThrowScene();
        s.Figure(new Vec3(0f, 1f, 4f));
        FailHook hook = Spawn<FailHook>(s, s.FailHook, new Vec3(0f, 1f, 0f));
        RigidBody body = hook.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        body.Velocity = new Vec3(0f, 0f, 20f);

        for (int i = 0; i < 60 && !hook.Object.IsDestroyed; i++)
        {
            s.Frame();
        }

        Assert.True(hook.Object.IsDestroyed);
        // TargetPos comes from the contact. A hook that ends by passing the hand sends DestroyRope
        // alone.
        Assert.Equal(["FailHook.DestroyRope", "FailHook.TargetPos"], s.Listener.Lines);
        Assert.Empty(s.All<ParticleEffect>());
    }

    [Fact]
    public void FailHook_AtOrBehindTheHandsZ_EndsTheRopeInItsFirstFrameStillReportingItsPosition()
    {
        using var s = new ThrowScene();
        var start = new Vec3(3f, 4f, ThrowScene.HandPosition.Z - 2f);
        FailHook hook = Spawn<FailHook>(s, s.FailHook, start);

        s.Frame();

        Assert.Equal(["FailHook.DestroyRope"], s.Listener.Lines);
        Assert.True(hook.Object.IsDestroyed);
        (string source, Vec3 position) = Assert.Single(s.Listener.Reports);
        Assert.Equal("FailHook", source);
        Assert.True(position.Z < ThrowScene.HandPosition.Z);
    }

    [Fact]
    public void FailHook_ComparesOnlyZ_AndFollowsAHandThatMovesPastIt()
    {
        using var s = new ThrowScene();
        FailHook hook = Spawn<FailHook>(s, s.FailHook, new Vec3(0f, 5f, 2f));
        // A kinematic body keeps the hook in place, so only the hand's move can bring the two
        // level.
        hook.GetComponent<RigidBody>()!.IsKinematic = true;
        s.Frames(3);
        Assert.False(hook.Object.IsDestroyed);

        // Far to the side and below, but level in z: that is enough.
        s.Hand.Transform.Position = new Vec3(-30f, -10f, 2f);
        s.Frame();

        Assert.True(hook.Object.IsDestroyed);
        Assert.Equal(["FailHook.DestroyRope"], s.Listener.Lines);
    }

    [Fact]
    public void FailHook_TouchingTheCharacterInTheFrameItPassesTheHand_EndsTheRopeOnceNotTwice()
    {
        using var s = new ThrowScene();
        s.Figure(new Vec3(0f, 1f, 0f));
        FailHook hook = Spawn<FailHook>(s, s.FailHook, new Vec3(0f, 1f, 0.3f));
        s.Frame();
        Assert.Empty(s.Listener.Lines);

        // The next frame's physics step brings the contact, and its frame step finds the hand ahead.
        s.Hand.Transform.Position = new Vec3(0f, 1f, 2f);
        s.Frame();

        Assert.True(hook.Object.IsDestroyed);
        // Contact and passing the hand each end the rope, so a single DestroyRope shows that the
        // second cause had no effect after the first.
        Assert.Equal(["FailHook.DestroyRope", "FailHook.TargetPos"], s.Listener.Lines);
    }

    [Fact]
    public void FailHook_InASceneWithoutAHand_KeepsFlyingAndReporting_UntilItTouchesTheCharacter()
    {
        using var s = new ThrowScene();
        // The hand goes before the hook is spawned, so the hook has no z to compare with from its
        // first frame on.
        s.Scene.DestroyNow(s.Hand);
        FailHook hook = Spawn<FailHook>(s, s.FailHook, new Vec3(0f, 30f, -5f));

        s.Frames(20);

        Assert.False(hook.Object.IsDestroyed);
        Assert.Equal(20, s.Listener.Reports.Count);
        Assert.Empty(s.Listener.Lines);
    }

    [Theory]
    [InlineData("Hook")]
    [InlineData("FailHook")]
    [InlineData("HookFinal")]
    public void EveryHook_ReportsItsPositionOncePerFrame_WhereverItIs(string kind)
    {
        using var s = new ThrowScene();
        Template template = kind switch
        {
            "Hook" => s.NormalHook,
            "FailHook" => s.FailHook,
            _ => s.FinalHook,
        };
        SceneObject hook = s.Scene.Spawn(template, new Vec3(2f, 20f, 1f), Quaternion.Identity);

        for (int frame = 1; frame <= 30; frame++)
        {
            s.Frame();
            Assert.Equal(frame, s.Listener.Reports.Count);
            // Comparing with the transform after the frame also fixes the order: a report sent
            // before the movement would hold the old position.
            Assert.Equal((kind, hook.Transform.Position), s.Listener.Reports[^1]);
        }
    }

    /// <summary>
    /// T has to be a component of the template. If it is missing, the null passes through here and
    /// fails only where the caller uses it.
    /// </summary>
    private static T Spawn<T>(ThrowScene s, Template template, Vec3 position)
        where T : Component
    {
        return s.Scene.Spawn(template, position, Quaternion.Identity).GetComponent<T>()!;
    }
}
