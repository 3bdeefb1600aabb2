/*
 * Runs identical setups twice and compares the final state as raw float bits, so even a difference
 * in the last bit fails. Run does this for a full scene through the runtime, with a ragdoll and
 * falling crates. Tumble does it directly on Jitter2 worlds, to compare the world prepared in
 * advance with a new one. Both return values in a fixed body order, because the arrays are
 * compared element by element.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using LibraryBody = Jitter2.Dynamics.RigidBody;

namespace Hookline.Engine.Tests.Physics;

/// <summary>The same scene stepped the same way ends in the same state, bit for bit.</summary>
public sealed class DeterminismTests
{
    [Fact]
    public void Same_scene_stepped_twice_gives_bit_identical_positions()
    {
        uint[] first = Run();
        uint[] second = Run();

        Assert.Equal(first, second);
    }

    [Fact]
    public void The_world_prepared_beside_the_first_load_is_empty_and_steps_as_a_fresh_one()
    {
        // It has had a box dropped on a floor in it: nothing of that may be left to change a level.
        using World prepared = PhysicsWorld.MakeFirstWorld();
        using World fresh = PhysicsWorld.NewLibraryWorld();
        // Checked before Tumble adds bodies to either world, and against a fresh world's count
        // rather than a fixed number.
        Assert.Equal(fresh.RigidBodies.Count, prepared.RigidBodies.Count);

        Assert.Equal(Tumble(fresh), Tumble(prepared));
    }

    // A few boxes thrown onto a floor and stepped as a scene's world steps.
    private static uint[] Tumble(World world)
    {
        // Both worlds get the same settings here, so a difference in the result can come only from
        // what they held before.
        world.SubstepCount = 2;
        world.SolveMode = SolveMode.Deterministic;
        world.AllowDeactivation = true;
        world.Gravity = new JVector(0f, -9.81f, 0f);
        LibraryBody floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(20f, 1f, 20f));
        floor.MotionType = Jitter2.Dynamics.MotionType.Static;
        var boxes = new List<LibraryBody>();
        for (int i = 0; i < 5; i++)
        {
            LibraryBody box = world.CreateRigidBody();
            box.AddShape(new BoxShape(0.8f));
            // Box centres are 0.9 apart in height and the boxes 0.8 high, so they start 0.1 apart
            // and collide as they land on the floor, whose top is at 0.5.
            box.Position = new JVector(0.3f * i, 1.5f + (0.9f * i), -0.2f * i);
            box.Velocity = new JVector(0.5f, 0f, 0.25f * i);
            boxes.Add(box);
        }

        for (int step = 0; step < 150; step++)
        {
            // The second argument turns multithreading off, so thread timing cannot affect the
            // order of the work.
            world.Step(1f / 60f, false);
        }

        var bits = new List<uint>();
        foreach (LibraryBody box in boxes)
        {
            // As bits, 0 and -0 differ, though they are equal as floats.
            bits.Add(BitConverter.SingleToUInt32Bits(box.Position.X));
            bits.Add(BitConverter.SingleToUInt32Bits(box.Position.Y));
            bits.Add(BitConverter.SingleToUInt32Bits(box.Position.Z));
            bits.Add(BitConverter.SingleToUInt32Bits(box.Orientation.W));
        }

        return [.. bits];
    }

    private static uint[] Run()
    {
        var bodies = new List<RigidBody>();
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            PhysicsScenes.StaticBox(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(20f, 1f, 20f));
            Ragdolls.Build(scene, new Vec3(0f, 1.5f, 0f));
            for (int i = 0; i < 6; i++)
            {
                // Kinds repeat in threes: crates 0 and 3 are boxes, 1 and 4 spheres, 2 and 5
                // capsules. At 0.6 apart in height and about 1 across, neighbours overlap from the
                // start, so many contacts have to be solved in the same order each time.
                SceneObject crate = Bodies.Dynamic(scene, $"Crate {i}", new Vec3(0.37f * i, 3f + (0.6f * i), 0.21f * i), i % 3 == 0 ? "box" : i % 3 == 1 ? "sphere" : "capsule");
                crate.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.2f, 0.1f * i);
            }
        });
        // Bodies are collected from the scene's roots before stepping, which brings in the
        // ragdoll's bodies too, not just the crates created here.
        foreach (SceneObject root in runtime.Scene.Roots)
        {
            root.GetComponentsInChildren(bodies);
        }

        PhysicsScenes.RunSteps(runtime, 200);

        var bits = new List<uint>();
        foreach (RigidBody body in bodies)
        {
            Vec3 p = body.Transform.Position;
            Quaternion q = body.Transform.Rotation;
            bits.Add(BitConverter.SingleToUInt32Bits(p.X));
            bits.Add(BitConverter.SingleToUInt32Bits(p.Y));
            bits.Add(BitConverter.SingleToUInt32Bits(p.Z));
            bits.Add(BitConverter.SingleToUInt32Bits(q.X));
            bits.Add(BitConverter.SingleToUInt32Bits(q.W));
        }

        return bits.ToArray();
    }
}
