/*
 * Checks the ragdoll switch of the character. EnableRagdoll stops the animator and the mover,
 * detaches the model, frees the bones and gives each a push of 0.5 along z, while DisableRagdoll
 * just makes the bones kinematic again. The events that end an attempt lead to the first, and the
 * mover's RagDollOff at an arrival leads to the second. Because every push adds 0.5, the bones'
 * velocity tells how many times the switch was thrown.
 */
using Hookline.Engine.Input;
using Hookline.Engine.Physics;
using Hookline.Game.Enemies;
using Hookline.Game.Level;
using Hookline.Game.Player;
using Hookline.Game.Rope;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Player;

/// <summary>The character's ragdoll switch: on at the end of an attempt, and the freeze at an arrival.</summary>
public sealed class RagdollActivatorTests
{
    private static readonly Vec3 Air = new(0f, 5f, 0f);

    [Fact]
    public void EveryEndOfAttemptChannel_HoldsOneSwitchOn_AndTheArrivalOneFreeze_WhileEnabled()
    {
        using var scene = new PlayerScene(Air);
        scene.Frames(2);
        (Type Owner, string Channel)[] channels =
        [
            (typeof(TriggerObstacle), "CollisionWithObstacle"),
            (typeof(FallTrigger), "OnFall"),
            (typeof(EnemyBullet), "BulletFail"),
            (typeof(RotateObstacleTrigger), "OnRotateFail"),
            (typeof(PersMover), "RagDollOff"),
        ];
        Assert.All(channels, c => Assert.Equal(1, ChannelLists.Count(c.Owner, c.Channel)));
        // FinishCollision has two listeners, the mover and the ragdoll switch, so it is counted
        // apart from the others. Disabling the switch leaves the mover's entry.
        Assert.Equal(2, ChannelLists.Count(typeof(Target), "FinishCollision"));

        scene.Ragdoll.Enabled = false;

        Assert.All(channels, c => Assert.Equal(0, ChannelLists.Count(c.Owner, c.Channel)));
        Assert.Equal(1, ChannelLists.Count(typeof(Target), "FinishCollision"));
    }

    // Counting entries cannot tell a switch-on from a freeze: each end-of-attempt event must reach the
    // switch-on itself, and a second, different event must push every bone once more.
    [Theory]
    [InlineData(typeof(TriggerObstacle), "CollisionWithObstacle")]
    [InlineData(typeof(FallTrigger), "OnFall")]
    [InlineData(typeof(EnemyBullet), "BulletFail")]
    [InlineData(typeof(RotateObstacleTrigger), "OnRotateFail")]
    [InlineData(typeof(Target), "FinishCollision")]
    public void EndOfAttemptEvent_SwitchesTheRagdollOn_AndASecondEventPushesEveryBoneAgain(Type owner, string channel)
    {
        using var scene = new PlayerScene(Air, bones: 2);
        scene.Frames(2);

        // The event is raised directly on its owning type, so no obstacle, bullet or target has to
        // be built in the scene.
        ChannelRaise.Raise(owner, channel);

        Assert.False(scene.Animator.Enabled);
        Assert.False(scene.Mover.Enabled);
        Assert.Null(scene.Model.Parent);
        Assert.All(scene.Bones, b =>
        {
            Assert.False(b.IsKinematic);
            // The velocity is exact because no frame has run since the event, so physics has not
            // yet changed it.
            Assert.Equal(new Vec3(0f, 0f, 0.5f), b.Velocity);
        });

        (Type secondOwner, string secondChannel) = owner == typeof(FallTrigger)
            ? (typeof(TriggerObstacle), "CollisionWithObstacle")
            : (typeof(FallTrigger), "OnFall");
        // The second event comes from another channel than the first, and the speed goes from 0.5
        // to 1. The switch therefore keeps no memory that would make it ignore an event once it is
        // on.
        ChannelRaise.Raise(secondOwner, secondChannel);

        Assert.All(scene.Bones, b => Assert.Equal(new Vec3(0f, 0f, 1f), b.Velocity));
    }

    [Fact]
    public void EnableRagdollTwice_StopsAnimatorAndMover_DetachesTheModel_AndPushesEveryBoneTwice()
    {
        using var scene = new PlayerScene(Air, bones: 3);
        scene.Frames(2);
        // Noted before the model loses its parent, to show that detaching keeps its place in the
        // world.
        Vec3 modelAt = scene.Model.Transform.Position;

        scene.Ragdoll.EnableRagdoll();
        scene.Ragdoll.EnableRagdoll();

        Assert.False(scene.Animator.Enabled);
        Assert.False(scene.Mover.Enabled);
        // The mover gives up its subscriptions when it is disabled, so a throw announced after the
        // end of an attempt no longer reaches it.
        Assert.Equal(0, ChannelLists.Count(typeof(Aim2), "Teleporting"));
        Assert.Null(scene.Model.Parent);
        Assert.Equal(modelAt, scene.Model.Transform.Position);
        PhysicsWorld world = scene.Scene.GetSystem<PhysicsWorld>();
        foreach (RigidBody bone in scene.Bones)
        {
            Assert.False(bone.IsKinematic);
            Assert.True(bone.GetComponent<BoxCollider>()!.Enabled);
            // A bone starts out overlapping the character's capsule, and without the ignored pair
            // the two colliders would push each other apart.
            Assert.True(world.IsIgnored(bone.GetComponent<BoxCollider>()!, scene.Capsule));
            Assert.Equal(new Vec3(0f, 0f, 1f), bone.Velocity);
        }
    }

    [Fact]
    public void DisableRagdoll_OnlyFreezesTheBones()
    {
        using var scene = new PlayerScene(Air, bones: 2);
        scene.Frames(2);
        scene.Ragdoll.EnableRagdoll();
        // Ten frames let the freed bones move, so the position noted next is one from the middle
        // of their motion.
        scene.Frames(10);
        Vec3 boneAt = scene.Bones[0].Transform.Position;

        scene.Ragdoll.DisableRagdoll();
        scene.Frames(10);

        // Freezing is not the reverse of switching on: the bones stop where they are, but the
        // animator and the mover stay off and the model stays detached.
        Assert.All(scene.Bones, b => Assert.True(b.IsKinematic));
        Assert.Equal(boneAt, scene.Bones[0].Transform.Position);
        Assert.All(scene.Bones, b => Assert.True(b.GetComponent<BoxCollider>()!.Enabled));
        Assert.False(scene.Animator.Enabled);
        Assert.False(scene.Mover.Enabled);
        Assert.Null(scene.Model.Parent);
    }

    [Fact]
    public void EnableRagdoll_WithEmptyLists_StillStopsAnimatorAndMoverAndDetachesTheModel()
    {
        // Built without bones, the switch has empty lists to go through and must still do the
        // remaining steps.
        using var scene = new PlayerScene(Air);
        scene.Frames(2);

        scene.Ragdoll.EnableRagdoll();
        scene.Frames(2);

        Assert.False(scene.Animator.Enabled);
        Assert.False(scene.Mover.Enabled);
        Assert.Null(scene.Model.Parent);
    }

    [Fact]
    public void ArrivalOfAFlight_FreezesBonesThatWereLeftFree()
    {
        using var scene = new PlayerScene(Air, bones: 2);
        scene.Frames(2);
        // The bones are freed by hand, without EnableRagdoll, because that would disable the mover
        // and no flight could then arrive.
        foreach (RigidBody bone in scene.Bones)
        {
            bone.IsKinematic = false;
        }

        scene.Mover.TeleportPers(Air + new Vec3(0f, 1f, 5f));
        // The destination returning to its marker value (1, 1, 1) signals that the flight has
        // arrived.
        scene.FramesUntil(() => scene.Mover._destinationPos == new Vec3(1f, 1f, 1f), 120);

        Assert.All(scene.Bones, b => Assert.True(b.IsKinematic));
        Assert.True(scene.Mover.Enabled);
    }

    [Fact]
    public void DeveloperKeys_FSwitchesTheRagdollOn_AndGFreezesIt()
    {
        using var scene = new PlayerScene(Air, bones: 2);
        scene.Frames(2);

        // F is pressed and one frame runs before G, so each key is read in a frame of its own.
        scene.Script.PressKey(Key.F);
        scene.Frame();
        Assert.All(scene.Bones, b => Assert.False(b.IsKinematic));
        Assert.False(scene.Mover.Enabled);

        scene.Script.PressKey(Key.G);
        scene.Frame();
        Assert.All(scene.Bones, b => Assert.True(b.IsKinematic));
    }
}
