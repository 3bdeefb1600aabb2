using Hookline.Engine.Core;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

/// <summary>Jointed bodies: the ragdoll the character and the enemies fall into.</summary>
public sealed class RagdollTests
{
    private const float MaxJointGap = 0.05f;

    [Fact]
    public void Ragdoll_dropped_on_the_floor_settles_and_sleeps_within_five_seconds_without_coming_apart()
    {
        SceneObject ragdoll = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            PhysicsScenes.StaticBox(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(20f, 1f, 20f));
            ragdoll = Ragdolls.Build(scene, new Vec3(0f, 1f, 0f));
        });
        var bodies = new List<RigidBody>();
        var joints = new List<Joint>();
        ragdoll.GetComponentsInChildren(bodies);
        ragdoll.GetComponentsInChildren(joints);
        Assert.Equal(11, bodies.Count);
        Assert.Equal(10, joints.Count);

        float worstGap = 0f;
        int frames = 0;
        while (frames < 5 * 60 && !bodies.TrueForAll(b => b.IsSleeping))
        {
            runtime.RunFrame(PhysicsScenes.Frame);
            frames++;
            foreach (Joint joint in joints)
            {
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
            ragdoll = Ragdolls.Build(scene, new Vec3(0f, 5f, 0f));
            ragdoll.Find("Pelvis")!.AddComponent<ContactLog>();
        });

        PhysicsScenes.RunSteps(runtime, 5);

        // The thighs and the chest overlap the pelvis at their joints; no contact comes of it.
        Assert.Empty(ragdoll.Find("Pelvis")!.GetComponent<ContactLog>()!.Entries);
    }
}
