/*
 * Builds the jointed bodies that the physics tests drop and swing. Build creates each bone with
 * Bone, as a direct child of one root, and then links the bones with Ball and Hinge, so the body's
 * chain lives in the joints and not in the object tree. Both ends of a joint must exist first,
 * because Ball and Hinge read the parent's RigidBody. ShoulderAndLimb makes a smaller pair and
 * leaves the joint to its caller.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

/// <summary>An 11-bone capsule ragdoll with real masses: pelvis, chest, head, arms in two parts, legs in two parts.</summary>
internal static class Ragdolls
{
    /// <summary>
    /// A kinematic shoulder and one limb hanging from it at <paramref name="jointAt"/>: the limb's
    /// object sits at the joint and the limb reaches half a metre out along +x, as a rig's bones do.
    /// The caller adds the joint.
    /// </summary>
    public static (RigidBody Shoulder, SceneObject Limb) ShoulderAndLimb(Scene scene, Vec3 jointAt, Vec3 centerOfMass)
    {
        SceneObject shoulder = scene.CreateObject("Shoulder");
        shoulder.Transform.Position = jointAt;
        RigidBody shoulderBody = shoulder.AddComponent<RigidBody>();
        // Kinematic, so gravity does not pull the shoulder down and the limb has a fixed point to
        // hang from.
        shoulderBody.IsKinematic = true;

        SceneObject limb = scene.CreateObject("Limb");
        limb.Transform.Position = jointAt;
        CapsuleCollider capsule = limb.AddComponent<CapsuleCollider>();
        // Lays the capsule along x. With height 0.5 and centre 0.25 it reaches from the joint at 0
        // to 0.5.
        capsule.Direction = 0;
        capsule.Radius = 0.05f;
        capsule.Height = 0.5f;
        capsule.Center = new Vec3(0.25f, 0f, 0f);
        RigidBody body = limb.AddComponent<RigidBody>();
        body.Mass = 2.5f;
        // Set apart from the capsule's centre, so a test can put the mass on the joint itself,
        // where gravity has no lever to turn the limb.
        body.CenterOfMass = centerOfMass;
        return (shoulderBody, limb);
    }

    public static SceneObject Build(Scene scene, Vec3 at)
    {
        SceneObject root = scene.CreateObject("Ragdoll");
        root.Transform.Position = at;
        SceneObject pelvis = Bone(root, "Pelvis", new Vec3(0f, 1.0f, 0f), 0, 0.15f, 0.5f, 10f);
        SceneObject chest = Bone(root, "Chest", new Vec3(0f, 1.45f, 0f), 1, 0.17f, 0.6f, 15f);
        SceneObject head = Bone(root, "Head", new Vec3(0f, 1.95f, 0f), 1, 0.12f, 0.3f, 5f);
        Ball(chest, pelvis, new Vec3(0f, 1.15f, 0f), VecMath.Up, 30f);
        Ball(head, chest, new Vec3(0f, 1.78f, 0f), VecMath.Up, 40f);
        // The sign mirrors x for arms and legs. Three trunk bones and four per side make 11, and
        // two trunk joints and four per side make 10; RagdollTests asserts both counts.
        foreach (float side in new[] { -1f, 1f })
        {
            string name = side < 0f ? "Left" : "Right";
            SceneObject upperArm = Bone(root, $"{name} Upper Arm", new Vec3(0.4f * side, 1.65f, 0f), 0, 0.06f, 0.35f, 2f);
            SceneObject lowerArm = Bone(root, $"{name} Lower Arm", new Vec3(0.75f * side, 1.65f, 0f), 0, 0.05f, 0.35f, 1.5f);
            SceneObject thigh = Bone(root, $"{name} Thigh", new Vec3(0.12f * side, 0.6f, 0f), 1, 0.08f, 0.5f, 7f);
            SceneObject shin = Bone(root, $"{name} Shin", new Vec3(0.12f * side, 0.1f, 0f), 1, 0.06f, 0.5f, 4f);
            Ball(upperArm, chest, new Vec3(0.22f * side, 1.65f, 0f), new Vec3(side, 0f, 0f), 80f);
            // The arms mirror each other, so the same bend has opposite signs about the shared
            // upward axis: 0 to 120 on the left, -120 to 0 on the right. The knees turn about x,
            // which mirroring leaves alone, so both shins share one range.
            Hinge(lowerArm, upperArm, new Vec3(0.575f * side, 1.65f, 0f), VecMath.Up, side < 0f ? 0f : -120f, side < 0f ? 120f : 0f);
            Ball(thigh, pelvis, new Vec3(0.12f * side, 0.85f, 0f), -VecMath.Up, 60f);
            Hinge(shin, thigh, new Vec3(0.12f * side, 0.35f, 0f), Vec3.UnitX, -120f, 0f);
        }

        return root;
    }

    private static SceneObject Bone(SceneObject root, string name, Vec3 localPosition, int direction, float radius, float height, float mass)
    {
        SceneObject bone = new(name);
        bone.Transform.LocalPosition = localPosition;
        CapsuleCollider capsule = bone.AddComponent<CapsuleCollider>();
        capsule.Direction = direction;
        capsule.Radius = radius;
        capsule.Height = height;
        RigidBody body = bone.AddComponent<RigidBody>();
        body.Mass = mass;
        body.AngularDrag = 0.5f;
        // The root must already be in a scene. The bone joins it only once its position, collider
        // and body are set.
        root.Scene!.Add(bone, root);
        return bone;
    }

    private static void Ball(SceneObject bone, SceneObject parent, Vec3 rootAnchor, Vec3 axis, float cone)
    {
        BallSocketJoint joint = bone.AddComponent<BallSocketJoint>();
        joint.ConnectedBody = parent.GetComponent<RigidBody>();
        // Turns an anchor given in root space into bone space by subtraction alone, which holds
        // because Bone never rotates or scales. For the chest, 1.15 - 1.45 = -0.3, the lower end
        // of its 0.6 capsule.
        joint.Anchor = rootAnchor - bone.Transform.LocalPosition;
        joint.Axis = axis;
        joint.ConeAngle = cone;
        joint.TwistMin = -20f;
        joint.TwistMax = 20f;
    }

    private static void Hinge(SceneObject bone, SceneObject parent, Vec3 rootAnchor, Vec3 axis, float min, float max)
    {
        HingeJoint joint = bone.AddComponent<HingeJoint>();
        joint.ConnectedBody = parent.GetComponent<RigidBody>();
        // The same subtraction as in Ball: for the right lower arm 0.575 - 0.75 = -0.175, its
        // inner end.
        joint.Anchor = rootAnchor - bone.Transform.LocalPosition;
        joint.Axis = axis;
        joint.MinAngle = min;
        joint.MaxAngle = max;
    }
}
