/*
 * Checks a second, separate ragdoll switch that reads its keys in physics steps and not in frames.
 * F frees the listed bones, removes gravity and drag, stops the animator and logs once, and G
 * reverses the animator and bone part. The single test presses F just before a frame without a
 * physics step, to show that the key press is kept until a step comes.
 */
using Hookline.Engine.Input;
using Hookline.Engine.Physics;
using Hookline.Game.Player;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Player;

/// <summary>The developer ragdoll switch, read at physics steps.</summary>
public sealed class RagdollPlayerTests
{
    [Fact]
    public void F_MakesAWeightlessRagdollOnce_EvenInAFrameWithoutAPhysicsStep_AndGGivesTheAnimatorBack()
    {
        RagdollPlayer ragdoll = null!;
        using var scene = new PlayerScene(new Vec3(0f, 5f, 0f), (s, p) =>
        {
            // The other ragdoll switch reacts to F and G as well and would blur what is measured,
            // so it is turned off.
            p.Ragdoll.Enabled = false;
            ragdoll = p.Character.AddComponent<RagdollPlayer>();
            ragdoll._animator = p.Animator;
            ragdoll._bones = [p.Bones[0], p.Bones[1]];
            // The hand is kept out of the bone list. It loses gravity and drag like the others but
            // stays kinematic, which is checked below.
            ragdoll._rightHand = p.Bones[2];
        }, bones: 3);
        // Gravity and drag are set first, so that finding them cleared later proves that the
        // switch did it.
        foreach (RigidBody bone in scene.Bones)
        {
            bone.UseGravity = true;
            bone.Drag = 2f;
        }

        // The first frame of 1/60 s runs no physics step: the key waits for the next one.
        scene.Script.PressKey(Key.F);
        // The step count is compared around the frame to prove that no physics step ran in it.
        // Otherwise the test would say nothing about a waiting key.
        long steps = scene.Runtime.PhysicsStepCount;
        scene.Frame();
        Assert.Equal(steps, scene.Runtime.PhysicsStepCount);
        scene.Frames(3);

        // A single log line after several frames shows that one press acts once.
        Assert.Equal(["Ragdoll"], scene.LogLines);
        Assert.False(scene.Animator.Enabled);
        Assert.All(scene.Bones[..2], b => Assert.False(b.IsKinematic));
        Assert.All(scene.Bones, b => Assert.False(b.UseGravity));
        Assert.All(scene.Bones, b => Assert.Equal(0f, b.Drag));
        Assert.True(scene.Bones[2].IsKinematic);

        scene.Script.PressKey(Key.G);
        scene.Frames(2);

        Assert.True(scene.Animator.Enabled);
        Assert.All(scene.Bones[..2], b => Assert.True(b.IsKinematic));
        Assert.Equal(["Ragdoll"], scene.LogLines);
    }
}
