/*
 * Runs small physics scenes and checks when trigger overlaps begin and end, by step number and by
 * position. Each test builds its scene in a callback given to PhysicsScenes.Start, runs steps or
 * frames, then reads the ContactLog components on the objects. Locals such as zone and ball are
 * assigned inside that callback, so they hold null until it has run. The scenes cover flying,
 * kinematic, hand-moved and sleeping bodies, two static colliders, a floor switched to a trigger
 * mid-run, an ignored pair and a trigger carried by its parent.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

/// <summary>Trigger volumes: overlaps reported to both sides, never a push.</summary>
public sealed class TriggerTests
{
    [Fact]
    public void Sphere_flying_through_a_trigger_gets_one_begin_and_one_end_on_both_sides_and_keeps_its_velocity()
    {
        SceneObject zone = null!;
        SceneObject ball = null!;
        RigidBody body = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            zone = PhysicsScenes.StaticBox(scene, "Zone", new Vec3(0f, 0f, 5f), new Vec3(2f, 2f, 2f));
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            zone.AddComponent<ContactLog>();
            ball = scene.CreateObject("Ball");
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
            body = ball.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.Velocity = new Vec3(0f, 0f, 5f);
            ball.AddComponent<ContactLog>();
        });

        // At 0.1 a step the ball covers 12 units, so it is well past the zone's far face at z = 6
        // when the logs are read.
        PhysicsScenes.RunSteps(runtime, 120);

        foreach (SceneObject side in new[] { zone, ball })
        {
            ContactLog log = side.GetComponent<ContactLog>()!;
            // Comparing the whole list also rules out extras: a second begin, a Continue for the
            // steps spent inside or an ordinary contact would fail here.
            Assert.Equal([ContactLog.Kind.TriggerBegin, ContactLog.Kind.TriggerEnd], log.Entries.Select(e => e.Kind));
        }

        List<ContactLog.Entry> seen = ball.GetComponent<ContactLog>()!.Entries;

        // The overlap starts and stops at the geometry (the ball moves 0.1 a step): at the first step with
        // the sphere's front past the zone's near face at z = 4, and its back past the far face at z = 6.
        Assert.InRange(seen[0].Position.Z, 3.75f, 3.85f);
        Assert.InRange(seen[1].Position.Z, 6.25f, 6.35f);
        Assert.Equal(new Vec3(0f, 0f, 5f), body.Velocity);
        Assert.Equal(0f, ball.Transform.Position.X);
        Assert.Equal(0f, ball.Transform.Position.Y);
    }

    [Fact]
    public void Static_trigger_touching_a_static_collider_reports_nothing()
    {
        SceneObject zone = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            zone = PhysicsScenes.StaticBox(scene, "Zone", Vec3.Zero, new Vec3(2f, 2f, 2f));
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            zone.AddComponent<ContactLog>();
            // The block spans x 0 to 1, well inside the zone's -1 to 1, so the empty logs cannot
            // come from two boxes that miss each other.
            PhysicsScenes.StaticBox(scene, "Block", new Vec3(0.5f, 0f, 0f), Vec3.One).AddComponent<ContactLog>();
        });

        PhysicsScenes.RunSteps(runtime, 10);

        Assert.Empty(zone.GetComponent<ContactLog>()!.Entries);
        Assert.Empty(runtime.Scene.FindObject("Block")!.GetComponent<ContactLog>()!.Entries);
    }

    [Fact]
    public void Making_a_supporting_box_a_trigger_ends_the_contact_at_the_next_step_and_lets_the_body_fall_through()
    {
        SceneObject crate = null!;
        BoxCollider floor = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            floor = PhysicsScenes.StaticBox(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(4f, 1f, 4f)).GetComponent<BoxCollider>()!;
            crate = Bodies.DynamicBox(scene, "Crate", new Vec3(0f, 0.5f, 0f));
        });
        PhysicsScenes.RunSteps(runtime, 50);
        ContactLog log = crate.GetComponent<ContactLog>()!;
        Assert.Equal(ContactLog.Kind.Continue, log.Entries[^1].Kind);

        // Read before the step is run, so switchedAt + 1 is the number of the first step that sees
        // the floor as a trigger.
        long switchedAt = runtime.PhysicsStepCount;
        floor.IsTrigger = true;
        PhysicsScenes.RunSteps(runtime, 1);

        ContactLog.Entry end = Assert.Single(log.OfKind(ContactLog.Kind.End));
        Assert.Equal(switchedAt + 1, end.Step);
        // Being the last entry, the TriggerBegin also shows the order within that one step: the
        // solid contact ends first, then the overlap begins.
        Assert.Equal(ContactLog.Kind.TriggerBegin, log.Entries[^1].Kind);
        PhysicsScenes.RunSteps(runtime, 30);
        // The floor spans y -1 to 0, so a centre below -1 is past its underside and not just sunk
        // a little into it.
        Assert.True(crate.Transform.Position.Y < -1f, $"the crate should fall through a trigger, is at {crate.Transform.Position.Y}");
    }

    /// <summary>
    /// Keeps only the trigger kinds, in logged order, because a ball lying on the floor can log
    /// ordinary contacts as well.
    /// </summary>
    private static List<ContactLog.Entry> TriggerEvents(SceneObject obj) =>
        obj.GetComponent<ContactLog>()!.Entries.Where(e => e.Kind is ContactLog.Kind.TriggerBegin or ContactLog.Kind.TriggerEnd).ToList();

    /// <summary>
    /// Chooses which object moves and what sort of body the ball has. It is public because the
    /// public theory method takes it as a parameter, which C# refuses for a less accessible type.
    /// </summary>
    public enum Mover
    {
        Kinematic,
        DynamicMovedByHand,
        TriggerMovedOverASleepingBody,
    }

    // The zone spans z 4 to 6 and the ball has a radius of 0.25, so they overlap while the moving one's
    // centre is between 3.75 and 6.25 along z; whichever moves goes 0.15 a frame, written by hand.
    [Theory]
    [InlineData(Mover.Kinematic)]
    [InlineData(Mover.DynamicMovedByHand)]
    [InlineData(Mover.TriggerMovedOverASleepingBody)]
    public void Static_trigger_sees_a_body_enter_and_leave_at_the_geometry_however_either_moves(Mover mover)
    {
        bool zoneMoves = mover == Mover.TriggerMovedOverASleepingBody;
        SceneObject zone = null!;
        SceneObject ball = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            PhysicsScenes.StaticBox(scene, "Floor", new Vec3(0f, -0.5f, 5f), new Vec3(4f, 1f, 20f));
            // Whichever object moves starts at z = 0 while the other waits at z = 5. They touch at
            // a distance of 1 + 0.25, so the limits are the same in all three cases: 5 - 1.25 =
            // 3.75 and 5 + 1.25 = 6.25.
            zone = PhysicsScenes.StaticBox(scene, "Zone", new Vec3(0f, 0.5f, zoneMoves ? 0f : 5f), new Vec3(2f, 2f, 2f));
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            zone.AddComponent<ContactLog>();
            ball = scene.CreateObject("Ball");
            ball.Transform.Position = new Vec3(0f, 0.25f, zoneMoves ? 5f : 0f);
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
            ball.AddComponent<ContactLog>();
            RigidBody body = ball.AddComponent<RigidBody>();
            body.IsKinematic = mover == Mover.Kinematic;
            // The ball that has to settle on the floor and fall asleep needs gravity; the dynamic
            // one moved by hand goes without, so it does not fall between writes.
            body.UseGravity = mover != Mover.DynamicMovedByHand;
        });

        RigidBody body = ball.GetComponent<RigidBody>()!;
        if (zoneMoves)
        {
            runtime.RunFrames(180);
            Assert.True(body.IsSleeping, "the ball should have gone to sleep on the floor");
        }

        SceneObject moving = zoneMoves ? zone : ball;
        // Added only now, so that the zone stays away from the ball while it settles. The loop
        // below ends only because this component keeps raising z.
        moving.AddComponent<ForwardWriter>();
        while (moving.Transform.Position.Z < 9f)
        {
            runtime.RunFrame(PhysicsScenes.Frame);
        }

        foreach (SceneObject side in new[] { zone, ball })
        {
            Assert.Equal([ContactLog.Kind.TriggerBegin, ContactLog.Kind.TriggerEnd], TriggerEvents(side).Select(e => e.Kind));
        }

        // The mover's own log says where it was at each event: at the first step past the boundary,
        // which is at most two frames past it (a frame without a step lies between some steps).
        List<ContactLog.Entry> seen = TriggerEvents(moving);
        // Two frames of 0.15 give the upper limits: 3.75 + 0.3 = 4.05 and 6.25 + 0.3 = 6.55.
        Assert.InRange(seen[0].Position.Z, 3.75f, 4.05f);
        Assert.InRange(seen[1].Position.Z, 6.25f, 6.55f);
    }

    [Fact]
    public void Sleeping_body_inside_a_static_trigger_stays_in_it_until_the_pair_is_ignored_and_comes_back_when_it_is_not()
    {
        SceneObject zone = null!;
        SceneObject ball = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            PhysicsScenes.StaticBox(scene, "Floor", new Vec3(0f, -0.5f, 5f), new Vec3(4f, 1f, 20f));
            zone = PhysicsScenes.StaticBox(scene, "Zone", new Vec3(0f, 0.5f, 5f), new Vec3(2f, 2f, 2f));
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            zone.AddComponent<ContactLog>();
            ball = scene.CreateObject("Ball");
            ball.Transform.Position = new Vec3(0f, 0.25f, 5f);
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
            ball.AddComponent<RigidBody>();
        });

        // Asleep, with nothing else moving, the pair is left as it was step after step.
        PhysicsScenes.RunSteps(runtime, 300);
        Assert.True(ball.GetComponent<RigidBody>()!.IsSleeping, "the ball should have gone to sleep in the zone");
        ContactLog log = zone.GetComponent<ContactLog>()!;
        // Falling asleep must not count as leaving: an end here would mean the pair was dropped
        // when the ball stopped being simulated.
        Assert.Equal([ContactLog.Kind.TriggerBegin], log.Entries.Select(e => e.Kind));

        PhysicsWorld world = runtime.Scene.GetSystem<PhysicsWorld>();
        Collider zoneCollider = zone.GetComponent<BoxCollider>()!;
        Collider ballCollider = ball.GetComponent<SphereCollider>()!;
        world.IgnorePair(zoneCollider, ballCollider);
        // Each step count is read right after its change and before any step runs, so the expected
        // event falls on that count plus one.
        long ignoredAt = runtime.PhysicsStepCount;
        PhysicsScenes.RunSteps(runtime, 5);
        world.IgnorePair(zoneCollider, ballCollider, ignore: false);
        long restoredAt = runtime.PhysicsStepCount;
        PhysicsScenes.RunSteps(runtime, 5);

        Assert.Equal([ContactLog.Kind.TriggerBegin, ContactLog.Kind.TriggerEnd, ContactLog.Kind.TriggerBegin], log.Entries.Select(e => e.Kind));
        Assert.Equal(ignoredAt + 1, log.Entries[1].Step);
        Assert.Equal(restoredAt + 1, log.Entries[2].Step);
    }

    [Fact]
    public void Trigger_below_a_static_parent_follows_it_after_the_parent_lost_its_own_collider()
    {
        SceneObject pad = null!;
        SceneObject ball = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            PhysicsScenes.StaticBox(scene, "Floor", new Vec3(0f, -0.5f, 5f), new Vec3(4f, 1f, 20f));
            pad = PhysicsScenes.StaticBox(scene, "Pad", new Vec3(0f, 0.5f, 0f), new Vec3(2f, 0.2f, 2f));
            SceneObject top = scene.CreateObject("Top", pad);
            top.Transform.LocalPosition = new Vec3(0f, 0.5f, 0f);
            top.AddComponent<BoxCollider>().IsTrigger = true;
            top.AddComponent<ContactLog>();
            ball = scene.CreateObject("Ball");
            ball.Transform.Position = new Vec3(0f, 0.25f, 5f);
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
            ball.AddComponent<RigidBody>();
        });
        PhysicsScenes.RunSteps(runtime, 10);

        // Steps run between switching this collider off and moving the pad, so by the time of the
        // move the pad has no working collider of its own and only the child trigger is left to
        // follow it.
        pad.GetComponent<BoxCollider>()!.Enabled = false;
        PhysicsScenes.RunSteps(runtime, 2);
        pad.Transform.Position = new Vec3(0f, 0f, 5f);
        PhysicsScenes.RunSteps(runtime, 2);

        // The single entry also shows that Top reported nothing while it was still at z = 0, five
        // units from the ball.
        ContactLog.Entry begin = Assert.Single(runtime.Scene.FindObject("Top")!.GetComponent<ContactLog>()!.Entries);
        Assert.Equal(ContactLog.Kind.TriggerBegin, begin.Kind);
        Assert.Equal("Ball", begin.Other.Object.Name);
    }
}
