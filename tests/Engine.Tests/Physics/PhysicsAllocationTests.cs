using Hookline.Engine.Core;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

/// <summary>
/// What play does all at once, measured in a second scene of its kind so that what is made once per
/// program (compiled code, type caches) stays out: a ragdoll coming on and falling, a volley of
/// pooled copies spawned and destroyed in one frame.
/// </summary>
public sealed class PhysicsAllocationTests
{
    [Fact]
    public void A_ragdoll_whose_colliders_and_bodies_come_on_mid_play_falls_and_lands_without_allocating()
    {
        RagdollFall(out _);
        long allocated = RagdollFall(out float pelvisHeight);

        Assert.True(pelvisHeight < 0.6f, $"the ragdoll did not come down (pelvis at {pelvisHeight})");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_volley_of_pooled_copies_destroyed_in_one_frame_goes_back_without_allocating()
    {
        Template bullet = Template.Build("bullet", root =>
        {
            SphereCollider sphere = root.AddComponent<SphereCollider>();
            sphere.Radius = 0.1f;
            sphere.Center = new Vec3(0f, 0f, 0.2f);
            sphere.IsTrigger = true;
            root.AddComponent<RigidBody>().UseGravity = false;
        });

        Volley(bullet, out _);
        long allocated = Volley(bullet, out int waiting);

        Assert.Equal(Copies, waiting);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Three ragdolls dropped in a heap on one small piece of ground: their islands merge into one
    /// larger than any before, and the ground and the bones at the bottom touch many bodies at once.
    /// </summary>
    [Fact]
    public void Ragdolls_falling_in_a_heap_merge_their_islands_without_allocating()
    {
        Heap();
        Assert.Equal(0, Heap());
    }

    private static long Heap()
    {
        var ragdolls = new List<SceneObject>();
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            PhysicsScenes.StaticBox(scene, "Ground", new Vec3(0f, -0.5f, 0f), new Vec3(1.5f, 1f, 1.5f));
            for (int i = 0; i < 3; i++)
            {
                SceneObject ragdoll = Ragdolls.Build(scene, new Vec3(0.1f * i, 0.5f + (1.2f * i), 0.05f * i));
                foreach (RigidBody bone in BonesOf(ragdoll))
                {
                    bone.IsKinematic = true;
                }

                ragdolls.Add(ragdoll);
            }
        });
        PhysicsScenes.RunSteps(runtime, 5);
        var bones = new List<RigidBody>();
        foreach (SceneObject ragdoll in ragdolls)
        {
            bones.AddRange(BonesOf(ragdoll));
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (RigidBody bone in bones)
        {
            bone.IsKinematic = false;
        }

        PhysicsScenes.RunSteps(runtime, 240);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private const int Copies = 40;

    // The bones start kinematic with their colliders off, as an animated character's do; at once all
    // colliders come on, the bones are freed, one pair is ignored, and the body falls onto the ground.
    private static long RagdollFall(out float pelvisHeight)
    {
        SceneObject ragdoll = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            PhysicsScenes.StaticBox(scene, "Ground", new Vec3(0f, -0.5f, 0f), new Vec3(20f, 1f, 20f));
            ragdoll = Ragdolls.Build(scene, new Vec3(0f, 1f, 0f));
            foreach (RigidBody bone in BonesOf(ragdoll))
            {
                bone.IsKinematic = true;
                bone.GetComponent<Collider>()!.Enabled = false;
            }
        });
        PhysicsScenes.RunSteps(runtime, 5);
        List<RigidBody> bones = BonesOf(ragdoll);
        PhysicsWorld world = runtime.Scene.GetSystem<PhysicsWorld>();

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (RigidBody bone in bones)
        {
            bone.GetComponent<Collider>()!.Enabled = true;
        }

        world.IgnorePair(bones[0].GetComponent<Collider>()!, bones[1].GetComponent<Collider>()!);
        foreach (RigidBody bone in bones)
        {
            bone.IsKinematic = false;
            bone.AddImpulse(new Vec3(0f, 0f, 0.5f));
        }

        PhysicsScenes.RunSteps(runtime, 180);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        pelvisHeight = ragdoll.Find("Pelvis")!.Transform.Position.Y;
        return allocated;
    }

    // The pool starts with its few warm copies; the volley makes the rest, which fly a while and are
    // all destroyed in the same frame. Only that frame is measured.
    private static long Volley(Template bullet, out int waiting)
    {
        using Runtime runtime = PhysicsScenes.Start(scene =>
            PhysicsScenes.StaticBox(scene, "Ground", new Vec3(0f, -0.5f, 0f), new Vec3(20f, 1f, 20f)));
        PhysicsScenes.RunSteps(runtime, 2);
        var copies = new List<SceneObject>(Copies);
        for (int i = 0; i < Copies; i++)
        {
            SceneObject copy = runtime.Scene.Spawn(bullet, new Vec3((i % 8) - 4f, 1f + (i / 8), 0f), Quaternion.Identity);
            copy.GetComponent<RigidBody>()!.Velocity = new Vec3(0f, 0f, 2f);
            copies.Add(copy);
        }

        PhysicsScenes.RunSteps(runtime, 10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (SceneObject copy in copies)
        {
            runtime.Scene.Destroy(copy);
        }

        runtime.RunFrame(PhysicsScenes.Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        waiting = runtime.Pools.For(bullet).Waiting;
        return allocated;
    }

    private static List<RigidBody> BonesOf(SceneObject ragdoll)
    {
        var bones = new List<RigidBody>();
        ragdoll.GetComponentsInChildren(bones);
        return bones;
    }
}
