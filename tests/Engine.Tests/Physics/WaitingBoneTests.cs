/*
 * Checks that kinematic bodies with disabled colliders still pull what is jointed to them, and
 * that they return at their current pose once a collider, a joint or dynamic motion needs them.
 * Each test lets a few steps pass first, so the bodies are already waiting, then writes transforms
 * from outside and reads the result through poses, a ray, velocities or the joint's Gap. Two of
 * the tests build their bodies with the Bone helper.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

/// <summary>
/// Kinematic bodies with their colliders off (an animated rig's bones) are left out of the steps
/// until they matter; whatever brings one back must find it where its transform is now.
/// </summary>
public sealed class WaitingBoneTests
{
    [Fact]
    public void Kinematic_anchor_without_a_collider_still_carries_the_limb_jointed_to_it()
    {
        RigidBody shoulder = null!;
        SceneObject limb = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            (shoulder, limb) = Ragdolls.ShoulderAndLimb(scene, new Vec3(0f, 5f, 0f), new Vec3(0.25f, 0f, 0f));
            BallSocketJoint joint = limb.AddComponent<BallSocketJoint>();
            joint.ConnectedBody = shoulder;
            joint.Axis = Vec3.UnitX;
            joint.ConeAngle = 120f;
        });
        PhysicsScenes.RunSteps(runtime, 5);

        for (int i = 1; i <= 40; i++)
        {
            // Forty writes of 0.05, with one step after each, bring the shoulder to z = 2
            // gradually, so the joint drags the limb along instead of meeting one large jump.
            shoulder.Transform.Position = new Vec3(0f, 5f, i * 0.05f);
            PhysicsScenes.RunSteps(runtime, 1);
        }

        PhysicsScenes.RunSteps(runtime, 10);
        Assert.True(limb.Transform.Position.Z > 1.8f, $"the limb should have come along to z = 2, is at {limb.Transform.Position}");
        Assert.True(limb.GetComponent<BallSocketJoint>()!.Gap < 0.05f);
    }

    [Fact]
    public void Bones_moved_while_waiting_come_back_where_their_transforms_are_at_rest_and_in_one_piece()
    {
        SceneObject rig = null!;
        RigidBody upper = null!;
        RigidBody lower = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            rig = scene.CreateObject("Rig");
            upper = Bone(scene, rig, "Upper", new Vec3(0f, 2f, 0f));
            lower = Bone(scene, upper.Object, "Lower", new Vec3(0f, -0.5f, 0f));
            BallSocketJoint joint = lower.Object.AddComponent<BallSocketJoint>();
            joint.ConnectedBody = upper;
            joint.Axis = -VecMath.Up;
            joint.ConeAngle = 30f;
        });
        PhysicsWorld world = runtime.Scene.GetSystem<PhysicsWorld>();
        PhysicsScenes.RunSteps(runtime, 10);

        // Carried off and turned between steps, as a rig is when its figure is knocked over.
        rig.Transform.Position = new Vec3(6f, 0f, 3f);
        rig.Transform.Rotation = Quaternion.CreateFromAxisAngle(VecMath.Up, 1.2f);
        Vec3 lowerAt = lower.Transform.Position;
        Assert.True(Vec3.Distance(lowerAt, lower.Position) < 1e-4f, "a waiting body reads where its transform is");

        // Collider on, still kinematic: a ray finds it at once where it is now.
        lower.GetComponent<Collider>()!.Enabled = true;
        // The ray starts at y = 6.5 and passes through the upper bone's place, y 2 to 1.6, before
        // it reaches the lower one's top at 1.5. The upper collider must therefore still be off
        // here.
        Assert.True(world.RayCast(lowerAt + new Vec3(0f, 5f, 0f), -VecMath.Up, out RayHit hit, 10f));
        Assert.Same(lower.Object, hit.Collider.Object);

        upper.GetComponent<Collider>()!.Enabled = true;
        foreach (RigidBody bone in new[] { upper, lower })
        {
            bone.IsKinematic = false;
            // The rig was carried more than six units with no step in between; were that jump
            // turned into speed, the freed bones would fly off.
            Assert.Equal(Vec3.Zero, bone.Velocity);
            Assert.Equal(Vec3.Zero, bone.AngularVelocity);
        }

        PhysicsScenes.RunSteps(runtime, 1);
        Assert.True(Vec3.Distance(lowerAt, lower.Transform.Position) < 0.05f, $"the freed bone jumped from {lowerAt} to {lower.Transform.Position}");
        Assert.True(lower.GetComponent<BallSocketJoint>()!.Gap < 0.02f);
    }

    [Fact]
    public void Joint_switched_on_between_waiting_bodies_is_made_in_their_poses_of_now()
    {
        RigidBody upper = null!;
        RigidBody lower = null!;
        BallSocketJoint joint = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            upper = Bone(scene, null, "Upper", new Vec3(0f, 2f, 0f));
            lower = Bone(scene, null, "Lower", new Vec3(0f, 1.5f, 0f));
            joint = lower.Object.AddComponent<BallSocketJoint>();
            joint.ConnectedBody = upper;
            joint.Enabled = false;
        });
        PhysicsScenes.RunSteps(runtime, 10);

        // Doubles the distance between the two origins from 0.5 to 1 while both bodies wait. A
        // joint made from the older poses would be open by about 0.5, far above the 0.02 allowed
        // below.
        lower.Transform.Position = new Vec3(0f, 1f, 0f);
        joint.Enabled = true;
        PhysicsScenes.RunSteps(runtime, 1);
        lower.IsKinematic = false;
        upper.IsKinematic = false;
        PhysicsScenes.RunSteps(runtime, 1);

        Assert.True(joint.IsMade);
        Assert.True(joint.Gap < 0.02f, $"the joint opened {joint.Gap} at once");
    }

    // A bone with its body kinematic and its collider off, as the rig templates make them.
    private static RigidBody Bone(Scene scene, SceneObject? parent, string name, Vec3 localPosition)
    {
        SceneObject bone = new(name);
        bone.Transform.LocalPosition = localPosition;
        BoxCollider box = bone.AddComponent<BoxCollider>();
        box.Size = new Vec3(0.2f, 0.4f, 0.2f);
        // With a height of 0.4 this hangs the box from the bone's origin, from y 0 down to -0.4,
        // so the origin is its upper end.
        box.Center = new Vec3(0f, -0.2f, 0f);
        box.Enabled = false;
        RigidBody body = bone.AddComponent<RigidBody>();
        body.Mass = 3f;
        body.IsKinematic = true;
        body.UseGravity = false;
        // Added last, so the bone enters the scene with its collider already off and its body
        // already kinematic. The position set above counts from the parent, or from the world when
        // parent is null.
        scene.Add(bone, parent);
        return body;
    }
}
