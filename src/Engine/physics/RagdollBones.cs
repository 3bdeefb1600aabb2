using Hookline.Engine.Core;

namespace Hookline.Engine.Physics;

/// <summary>
/// The two switches of a rig whose bones carry kinematic bodies, off colliders and joints: drop
/// (the model leaves its parent where it stands, every bone collider comes on, every bone body is
/// handed to physics) and freeze (every bone body becomes kinematic again where it lies). Both walk
/// the model's tree, so call them on an event, not every frame.
/// </summary>
public static class RagdollBones
{
    /// <summary>
    /// Turns the rig below <paramref name="model"/> into a ragdoll: the model is detached from its
    /// parent keeping its world position, rotation and scale; every collider below it is enabled;
    /// the first collider of each bone and <paramref name="ownerCollider"/> (the owner's body
    /// collider, when there is one) stop colliding; every body becomes dynamic, keeping its gravity
    /// and drag, and gets <paramref name="impulse"/> (world space). Animators are left as they are:
    /// disable the model's animator first, or it keeps writing the pose over what physics does.
    /// </summary>
    public static void Drop(SceneObject model, Collider? ownerCollider = null, Vec3 impulse = default)
    {
        if (model.Parent is not null)
        {
            model.SetParent(null, keepWorldPose: true);
        }

        var colliders = new List<Collider>();
        model.GetComponentsInChildren(colliders);
        foreach (Collider collider in colliders)
        {
            collider.Enabled = true;
        }

        var bodies = new List<RigidBody>();
        model.GetComponentsInChildren(bodies);
        PhysicsWorld? world = model.Scene?.FindSystem<PhysicsWorld>();
        foreach (RigidBody body in bodies)
        {
            if (ownerCollider is not null && world is not null && body.GetComponent<Collider>() is { } bone)
            {
                world.IgnorePair(bone, ownerCollider);
            }

            body.IsKinematic = false;
            if (impulse != Vec3.Zero)
            {
                body.AddImpulse(impulse);
            }
        }
    }

    /// <summary>Makes every body below <paramref name="model"/> kinematic: the bones stay where they lie.</summary>
    public static void Freeze(SceneObject model)
    {
        var bodies = new List<RigidBody>();
        model.GetComponentsInChildren(bodies);
        foreach (RigidBody body in bodies)
        {
            body.IsKinematic = true;
        }
    }
}
