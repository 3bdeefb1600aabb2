/*
 * A crate rests on a static floor, then one side is removed, disabled or ignored, and the contact
 * must end exactly once, at the next physics step. The step count is read just before the change,
 * and the log's end entry must carry that count plus one. One theory listens from the crate and
 * the other from the floor, because a log cannot witness the removal of its own object. The last
 * test checks that a disabled component still receives contact hooks.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

/// <summary>Ends sent by the world when something touching goes away.</summary>
public sealed class ContactEndTests
{
    /// <summary>
    /// Each string selects a branch of the switch in the test below; the last one is handled by its
    /// default branch.
    /// </summary>
    public static TheoryData<string> Removals => ["disable collider", "deactivate object", "destroy object", "destroy object now", "disable body of the other side"];

    [Theory]
    [MemberData(nameof(Removals))]
    public void Removing_the_floor_under_a_resting_body_ends_the_contact_at_the_next_step(string removal)
    {
        SceneObject crate = null!;
        SceneObject floor = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            floor = PhysicsScenes.StaticBox(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(4f, 1f, 4f));
            floor.AddComponent<ContactLog>();
            crate = Bodies.DynamicBox(scene, "Crate", new Vec3(0f, 0.5f, 0f));
        });
        // Two seconds let the crate fall asleep, so the removal has to be noticed for a sleeping
        // body as well as an awake one.
        PhysicsScenes.RunSteps(runtime, 100);
        ContactLog log = crate.GetComponent<ContactLog>()!;
        Assert.True(crate.GetComponent<RigidBody>()!.IsSleeping, "the crate should rest and sleep on the floor");
        Assert.Equal(ContactLog.Kind.Continue, log.Entries[^1].Kind);

        // The next step will have this count plus one, which is the step number expected on the
        // end.
        long removedAt = runtime.PhysicsStepCount;
        switch (removal)
        {
            case "disable collider":
                floor.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case "deactivate object":
                floor.SetActive(false);
                break;
            case "destroy object":
                runtime.Scene.Destroy(floor);
                break;
            case "destroy object now":
                runtime.Scene.DestroyNow(floor);
                break;
            default:
                // The crate's own body goes: its box turns static, and static pairs do not report.
                crate.GetComponent<RigidBody>()!.Enabled = false;
                break;
        }

        PhysicsScenes.RunSteps(runtime, 5);

        // Assert.Single also returns the entry, so the checks below read the one end there is.
        ContactLog.Entry end = Assert.Single(log.OfKind(ContactLog.Kind.End));
        Assert.Equal(removedAt + 1, end.Step);
        // The end must still name the floor and carry its last normal, even in the cases where the
        // floor has been destroyed.
        Assert.Equal("Floor", end.Other.Object.Name);
        Assert.Equal(VecMath.Up, end.Normal);
        Assert.Equal(ContactLog.Kind.End, log.Entries[^1].Kind);
        if (removal == "disable collider")
        {
            // The floor object is still active, so its components hear the end too.
            Assert.Equal(ContactLog.Kind.End, floor.GetComponent<ContactLog>()!.Entries[^1].Kind);
            PhysicsScenes.RunSteps(runtime, 25);
            // Together with the 5 steps above this is 0.6 s of falling, roughly 1.8 units from y =
            // 0.5, so -0.5 is passed with room to spare. It also shows that the sleeping crate
            // woke.
            Assert.True(crate.Transform.Position.Y < -0.5f, $"without its floor the crate falls, it is at {crate.Transform.Position.Y}");
        }
    }

    public static TheoryData<string> BodyRemovals => ["deactivate body's object", "destroy body's object", "destroy body's object now"];

    /// <summary>The body's collider goes with its object: the floor still hears the end, once.</summary>
    [Theory]
    [MemberData(nameof(BodyRemovals))]
    public void Removing_a_resting_body_with_its_object_ends_the_floors_contact_at_the_next_step(string removal)
    {
        SceneObject crate = null!;
        SceneObject floor = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            floor = PhysicsScenes.StaticBox(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(4f, 1f, 4f));
            floor.AddComponent<ContactLog>();
            crate = Bodies.DynamicBox(scene, "Crate", new Vec3(0f, 0.5f, 0f));
        });
        PhysicsScenes.RunSteps(runtime, 30);
        // The floor's log is used because the crate's own log goes away with the crate.
        ContactLog log = floor.GetComponent<ContactLog>()!;
        Assert.Equal(ContactLog.Kind.Continue, log.Entries[^1].Kind);

        long removedAt = runtime.PhysicsStepCount;
        switch (removal)
        {
            case "deactivate body's object":
                crate.SetActive(false);
                break;
            case "destroy body's object":
                runtime.Scene.Destroy(crate);
                break;
            // DestroyNow, the default branch, must give the same timing as the other two: the end
            // arrives in the next step, not during the call.
            default:
                runtime.Scene.DestroyNow(crate);
                break;
        }

        PhysicsScenes.RunSteps(runtime, 5);

        ContactLog.Entry end = Assert.Single(log.OfKind(ContactLog.Kind.End));
        // Five steps have run since the removal, but the end must belong to the first of them.
        Assert.Equal(removedAt + 1, end.Step);
        Assert.Equal("Crate", end.Other.Object.Name);
        Assert.Equal(ContactLog.Kind.End, log.Entries[^1].Kind);
    }

    [Fact]
    public void Ignoring_a_touching_pair_ends_its_contact_at_the_next_step_and_the_body_falls_through()
    {
        SceneObject crate = null!;
        SceneObject floor = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            floor = PhysicsScenes.StaticBox(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(4f, 1f, 4f));
            crate = Bodies.DynamicBox(scene, "Crate", new Vec3(0f, 0.5f, 0f));
        });
        PhysicsScenes.RunSteps(runtime, 20);
        long ignoredAt = runtime.PhysicsStepCount;

        // Both objects stay active and enabled; only this pair stops colliding. Each has a single
        // collider, so GetComponent finds the right one.
        runtime.Scene.GetSystem<PhysicsWorld>().IgnorePair(crate.GetComponent<Collider>()!, floor.GetComponent<Collider>()!);
        PhysicsScenes.RunSteps(runtime, 30);

        ContactLog log = crate.GetComponent<ContactLog>()!;
        Assert.Equal(ignoredAt + 1, Assert.Single(log.OfKind(ContactLog.Kind.End)).Step);
        // Free fall over 30 steps takes the crate from 0.5 to about -1.3. A crate still held by
        // the floor would stay near 0.5.
        Assert.True(crate.Transform.Position.Y < -1f, $"an ignored floor does not hold the crate, it is at {crate.Transform.Position.Y}");
    }

    [Fact]
    public void Contact_hooks_reach_disabled_components_of_an_active_object()
    {
        SceneObject crate = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            PhysicsScenes.StaticBox(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(4f, 1f, 4f));
            crate = Bodies.DynamicBox(scene, "Crate", new Vec3(0f, 0.6f, 0f));
            // The log is disabled before the first step, so even the begin of the contact reaches
            // it while disabled. The crate starts 0.1 above the floor and lands well within the 20
            // steps.
            crate.GetComponent<ContactLog>()!.Enabled = false;
        });

        PhysicsScenes.RunSteps(runtime, 20);

        Assert.Single(crate.GetComponent<ContactLog>()!.OfKind(ContactLog.Kind.Begin));
    }
}
