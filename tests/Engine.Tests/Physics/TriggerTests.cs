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

        PhysicsScenes.RunSteps(runtime, 120);

        foreach (SceneObject side in new[] { zone, ball })
        {
            ContactLog log = side.GetComponent<ContactLog>()!;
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

        long switchedAt = runtime.PhysicsStepCount;
        floor.IsTrigger = true;
        PhysicsScenes.RunSteps(runtime, 1);

        ContactLog.Entry end = Assert.Single(log.OfKind(ContactLog.Kind.End));
        Assert.Equal(switchedAt + 1, end.Step);
        Assert.Equal(ContactLog.Kind.TriggerBegin, log.Entries[^1].Kind);
        PhysicsScenes.RunSteps(runtime, 30);
        Assert.True(crate.Transform.Position.Y < -1f, $"the crate should fall through a trigger, is at {crate.Transform.Position.Y}");
    }
}
