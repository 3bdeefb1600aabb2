/*
 * Covers bodies made of more than one collider: one on a child object, and two on the same object.
 * In the first test the child has no body of its own, so its sphere moves with the carrier's and
 * its trigger events reach the logs of both objects. In the second, two boxes on one bench land on
 * a floor and must report separate contacts.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

/// <summary>Colliders on a body's child objects, and several on one object, move with the body.</summary>
public sealed class CompoundBodyTests
{
    [Fact]
    public void Collider_on_a_child_of_a_body_moves_with_it_and_reports_to_both_objects()
    {
        SceneObject carrier = null!;
        SceneObject sensor = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            SceneObject coin = PhysicsScenes.StaticBox(scene, "Coin", new Vec3(2f, 0f, 5f), Vec3.One);
            // As a trigger the coin only reports the overlap, so the carrier passes at constant
            // speed.
            coin.GetComponent<BoxCollider>()!.IsTrigger = true;
            carrier = scene.CreateObject("Carrier");
            RigidBody body = carrier.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.Velocity = new Vec3(0f, 0f, 5f);
            carrier.AddComponent<SphereCollider>().Radius = 0.2f;
            carrier.AddComponent<ContactLog>();
            // The sensor is completed with its collider and log before it joins the scene under
            // the carrier.
            sensor = new SceneObject("Sensor");
            sensor.Transform.LocalPosition = new Vec3(2f, 0f, 0f);
            sensor.AddComponent<SphereCollider>().Radius = 0.3f;
            sensor.AddComponent<ContactLog>();
            scene.Add(sensor, carrier);
        });

        // At 5 units a second, 100 steps of 0.02 s carry the body 10 units. The sensor's sphere
        // enters the coin near z = 5 - 0.5 - 0.3 = 4.2 and leaves near 5.8, so both events fall
        // within the run.
        PhysicsScenes.RunSteps(runtime, 100);

        // Only the child's sphere, two units to the side, passes through the coin.
        foreach (SceneObject side in new[] { carrier, sensor })
        {
            // The carrier's own sphere reaches only x = 0.2 and the coin starts at 1.5. Its single
            // begin and end therefore come from the child's collider.
            Assert.Equal([ContactLog.Kind.TriggerBegin, ContactLog.Kind.TriggerEnd], side.GetComponent<ContactLog>()!.Entries.Select(e => e.Kind));
        }

        Bounds bounds = sensor.GetComponent<SphereCollider>()!.Bounds;
        Assert.Equal(carrier.Transform.Position.Z, bounds.Center.Z, 4);
        Assert.Equal(2f, bounds.Center.X, 4);
    }

    [Fact]
    public void Two_colliders_on_one_body_each_report_their_own_contact()
    {
        SceneObject bench = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            PhysicsScenes.StaticBox(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(10f, 1f, 10f));
            bench = scene.CreateObject("Bench");
            bench.Transform.Position = new Vec3(0f, 0.6f, 0f);
            // With boxes of size 1, the two cover x from -1.5 to -0.5 and from 0.5 to 1.5. They do
            // not touch each other, and their undersides start 0.1 above the floor.
            bench.AddComponent<BoxCollider>().Center = new Vec3(-1f, 0f, 0f);
            bench.AddComponent<BoxCollider>().Center = new Vec3(1f, 0f, 0f);
            bench.AddComponent<RigidBody>().Mass = 5f;
            bench.AddComponent<ContactLog>();
        });

        PhysicsScenes.RunSteps(runtime, 40);

        List<ContactLog.Entry> begins = bench.GetComponent<ContactLog>()!.OfKind(ContactLog.Kind.Begin).ToList();
        Assert.Equal(2, begins.Count);
        // Self is the bench's own collider in the contact, so this shows that each box made one of
        // the two begins.
        Assert.NotSame(begins[0].Self, begins[1].Self);
        Assert.All(begins, e => Assert.Equal(VecMath.Up, e.Normal));
        Assert.Equal(0.5f, bench.Transform.Position.Y, 1);
    }
}
