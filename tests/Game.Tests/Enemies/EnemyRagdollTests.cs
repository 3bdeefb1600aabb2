/*
 * Knocks shipped enemies over with a thrown ball or by contact with the character, and checks what
 * the fall switches off, what it sets moving and in which order. The ragdoll sits on the enemy's
 * Model child, while the behaviour and the laser sit on the root, so the tests look at both. A
 * disabled EnemyBehaviour is the sign that the fall has happened.
 */
using Hookline.Engine.Animation;
using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Engine.Physics;
using Hookline.Game.Enemies;
using Hookline.Game.Level;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Enemies;

/// <summary>The shipped enemies knocked over by a hook and by the character.</summary>
public sealed class EnemyRagdollTests
{
    private static readonly Vec3 Far = new(0f, 0f, -60f);

    [Fact]
    public void HookStrikingAShooterWithItsLaserShown_HidesTheLaser_PushesEveryBone_EndsTheSlowMotion_AndClearsTheModelSixSecondsLater()
    {
        SceneObject shooter = null!;
        RigidBody hook = null!;
        using var scene = new PlayerScene(Far, (s, _) =>
        {
            shooter = LevelContent.Place(s, "level/shooter", Vec3.Zero);
            hook = LevelContent.Ball(s, "Hook", "Hook", new Vec3(0f, 1.2f, -3f));
        });
        SceneObject model = shooter.Find("Model")!;
        EnemyRagdoll ragdoll = model.GetComponent<EnemyRagdoll>()!;
        scene.Frame();
        // Inside the zone, so the laser and the slow motion are both on before the strike and
        // their end can be seen.
        scene.Character.Transform.Position = new Vec3(0f, 0f, -10f);
        scene.Frames(2);
        Assert.True(shooter.GetComponent<LineRenderer>()!.Enabled);
        Assert.Equal(0.5f, GameClock.TimeScale);
        Assert.Equal(17, ragdoll._bones.Count);

        // Thrown only now, after the enemy has noticed the character; 3 units at 12 a second take
        // about a quarter second of game time.
        hook.Velocity = new Vec3(0f, 0f, 12f);
        scene.FramesUntil(() => !shooter.GetComponent<EnemyBehaviour>()!.Enabled, 120);

        Assert.False(shooter.GetComponent<LineRenderer>()!.Enabled);
        Assert.Equal(1f, GameClock.TimeScale);
        // With the capsule and the obstacle trigger both off, the fallen model no longer counts as
        // an obstacle.
        Assert.False(model.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(model.GetComponent<TriggerObstacle>()!.Enabled);
        Assert.False(ragdoll._animator!.Enabled);
        // The line is logged when the character knocks an enemy over, as the runner test expects,
        // and not for a hook.
        Assert.DoesNotContain("Ragdoll enemy", scene.LogLines);
        foreach (RigidBody bone in ragdoll._bones)
        {
            // (0, 30, 30) of impulse: up and on along +z, the more for the lighter bones.
            Assert.False(bone.IsKinematic);
            Assert.True(bone.GetComponent<Collider>()!.Enabled);
            // An impulse changes velocity by impulse over mass, so the check is a lower bound that
            // heavy bones must meet too.
            Assert.True(bone.Velocity.Y > 0.5f && bone.Velocity.Z > 0.5f, $"{bone.Object.Name}: {bone.Velocity}");
        }

        // 350 frames are 5.83 s and 20 more make 6.17 s, either side of the six seconds. The time
        // scale is back at 1, so frame time and game time agree.
        scene.Runtime.RunFrames(350, 1f / 60f);
        Assert.False(model.IsDestroyed);
        scene.Runtime.RunFrames(20, 1f / 60f);
        Assert.True(model.IsDestroyed);
        // The model alone is cleared; the enemy's root object stays in the scene.
        Assert.False(shooter.IsDestroyed);
    }

    [Fact]
    public void CharacterRunningIntoARunner_KnocksItOverFirst_ThenEndsTheAttempt_AndTheRunnerStops()
    {
        SceneObject runner = null!;
        using var scene = new PlayerScene(Far, (s, _) => runner = LevelContent.Place(s, "level/enemy-runner", Vec3.Zero));
        EnemyBehaviour behaviour = runner.GetComponent<EnemyBehaviour>()!;
        EnemyRagdoll ragdoll = runner.Find("Model")!.GetComponent<EnemyRagdoll>()!;
        var order = new List<string>();
        // Notes whether the behaviour was still enabled at the moment the event came, which turns
        // the order of the two reactions into something to compare.
        void Defeat() => order.Add(behaviour.Enabled ? "defeat while running" : "defeat after the fall");
        TriggerObstacle.CollisionWithObstacle += Defeat;
        try
        {
            scene.Frame();
            scene.Character.Transform.Position = new Vec3(0f, 0f, -12f);
            scene.Frames(3);
            Assert.True(behaviour.isEnemyRun);

            // Placed 0.7 in front of wherever the runner has got to, close enough to touch.
            scene.Character.Transform.Position = runner.Transform.Position + new Vec3(0f, 0f, -0.7f);
            scene.Frames(4);
        }
        finally
        {
            TriggerObstacle.CollisionWithObstacle -= Defeat;
        }

        // A single entry: the fall came first, and the attempt was ended once.
        Assert.Equal(["defeat after the fall"], order);
        Assert.Contains("Ragdoll enemy", scene.LogLines);
        Assert.All(ragdoll._bones, bone => Assert.False(bone.IsKinematic));
        float z = runner.Transform.Position.Z;
        scene.Frames(30);
        // The root must not move at all once the behaviour is off, hence the exact comparison.
        Assert.Equal(z, runner.Transform.Position.Z);
    }

    [Fact]
    public void SomethingNotTaggedHookStrikingTheModel_LeavesTheEnemyStanding()
    {
        SceneObject shooter = null!;
        RigidBody pebble = null!;
        using var scene = new PlayerScene(Far, (s, _) =>
        {
            shooter = LevelContent.Place(s, "level/shooter", Vec3.Zero);
            // Same place and, below, same speed as the hook in the first test; the tag is what
            // differs, so it alone decides the fall.
            pebble = LevelContent.Ball(s, "Pebble", SceneObject.Untagged, new Vec3(0f, 1.2f, -3f));
        });
        scene.Frame();

        pebble.Velocity = new Vec3(0f, 0f, 12f);
        scene.Frames(30);

        Assert.True(shooter.GetComponent<EnemyBehaviour>()!.Enabled);
        Assert.True(shooter.Find("Model")!.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.True(shooter.Find("Model/Rig")!.GetComponent<Animator>()!.Enabled);
    }
}
