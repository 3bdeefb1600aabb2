/*
 * Drops, hangs and steps bodies held together by joints, and checks where they end up. Each test
 * builds its scene in the callback of PhysicsScenes.Start with pieces from Ragdolls and stores the
 * object in a captured local, which is null until Start has run that callback. The test then runs
 * frames or physics steps and reads bodies, joint gaps or contacts from the objects it kept.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

/// <summary>Jointed bodies: the ragdoll the character and the enemies fall into.</summary>
public sealed class RagdollTests
{
    private const float MaxJointGap = 0.05f;

    /// <summary>
    /// The floor's top face is at y = 0, since its centre is at -0.5 and it is 1 thick. The lowest
    /// point of a shin is 0.15 below the ragdoll's root, so a drop height of 1 leaves 0.85 of free
    /// fall and 2 leaves 1.85.
    /// </summary>
    [Theory]
    [InlineData(20f, 1f)]
    [InlineData(3f, 2f)]
    public void Ragdoll_dropped_on_the_floor_settles_and_sleeps_within_five_seconds_without_coming_apart(float floorWidth, float dropHeight)
    {
        SceneObject ragdoll = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            PhysicsScenes.StaticBox(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(floorWidth, 1f, 20f));
            ragdoll = Ragdolls.Build(scene, new Vec3(0f, dropHeight, 0f));
        });
        var bodies = new List<RigidBody>();
        var joints = new List<Joint>();
        ragdoll.GetComponentsInChildren(bodies);
        ragdoll.GetComponentsInChildren(joints);
        Assert.Equal(11, bodies.Count);
        Assert.Equal(10, joints.Count);

        float worstGap = 0f;
        int frames = 0;
        // Ends on the first frame with all bodies asleep or after 300 frames, so the sleep check
        // has to be repeated below to tell the two apart.
        while (frames < 5 * 60 && !bodies.TrueForAll(b => b.IsSleeping))
        {
            runtime.RunFrame(PhysicsScenes.Frame);
            frames++;
            foreach (Joint joint in joints)
            {
                // A frame may pass without a physics step, so an unmade joint is accepted only
                // while the step count is still zero.
                Assert.True(joint.IsMade || runtime.PhysicsStepCount == 0, "joints are made at the first step");
                worstGap = MathF.Max(worstGap, joint.Gap);
            }
        }

        Assert.True(bodies.TrueForAll(b => b.IsSleeping), $"the ragdoll still moves after {frames} frames");
        Assert.InRange(worstGap, 0f, MaxJointGap);

        // It lies on the floor: nothing sank through, nothing stayed up in the air.
        foreach (RigidBody body in bodies)
        {
            Assert.InRange(body.Transform.Position.Y, 0f, 0.6f);
        }
    }

    [Fact]
    public void Jointed_neighbours_overlap_without_pushing_each_other()
    {
        SceneObject ragdoll = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            // There is no floor here, so a contact logged by the pelvis could only come from
            // another bone.
            ragdoll = Ragdolls.Build(scene, new Vec3(0f, 5f, 0f));
            ragdoll.Find("Pelvis")!.AddComponent<ContactLog>();
        });

        PhysicsScenes.RunSteps(runtime, 5);

        // The thighs and the chest overlap the pelvis at their joints; no contact comes of it.
        Assert.Empty(ragdoll.Find("Pelvis")!.GetComponent<ContactLog>()!.Entries);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void Limb_held_out_level_from_its_joint_swings_down_only_when_its_mass_lies_along_it(float centreAlong)
    {
        SceneObject limb = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            (RigidBody shoulder, limb) = Ragdolls.ShoulderAndLimb(scene, new Vec3(0f, 5f, 0f), new Vec3(centreAlong, 0f, 0f));
            BallSocketJoint joint = limb.AddComponent<BallSocketJoint>();
            joint.ConnectedBody = shoulder;
            joint.Axis = Vec3.UnitX;
            joint.ConeAngle = 120f;
        });

        PhysicsScenes.RunSteps(runtime, 50);

        // The limb's origin is at the joint and its capsule spans 0 to 0.5 along local x, so this
        // is the far end.
        Vec3 tip = limb.Transform.TransformPoint(new Vec3(0.5f, 0f, 0f));
        Assert.True(Vec3.Distance(new Vec3(0f, 5f, 0f), limb.Transform.Position) < 0.02f, "the limb stays on its joint");
        Assert.True(limb.GetComponent<BallSocketJoint>()!.Gap < 0.02f);
        if (centreAlong > 0f)
        {
            // The tip starts at y = 5 and is 0.5 from the joint, so 4.7 asks for a swing of about
            // 37 degrees.
            Assert.True(tip.Y < 4.7f, $"the tip should hang down, is at {tip}");
            Assert.True(Vec3.Distance(limb.GetComponent<RigidBody>()!.Position, limb.Transform.TransformPoint(new Vec3(centreAlong, 0f, 0f))) < 1e-3f);
        }
        else
        {
            // Mass at the joint: nothing turns it, the limb stays level.
            Assert.InRange(tip.Y, 4.95f, 5.05f);
        }
    }
}
