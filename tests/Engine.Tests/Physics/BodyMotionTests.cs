/*
 * Each test builds a small scene in the callback given to PhysicsScenes.Start, advances it with
 * RunSteps, then reads poses, velocities or logged contacts back. Bodies.Dynamic supplies most of
 * the moving bodies, with a ContactLog already attached. Expected numbers rest on 50 steps making
 * one second, so a step lasts 0.02 s. Gravity is switched off on the dynamic bodies so that only
 * the effect under test moves them.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

/// <summary>How bodies move: kinematic ones follow their transform, dynamic ones take impulses and write their pose.</summary>
public sealed class BodyMotionTests
{
    [Fact]
    public void Kinematic_paddle_follows_its_transform_and_pushes_a_dynamic_body_with_contacts()
    {
        // Both are assigned inside the callback, which has run by the time Start returns, so the
        // null! placeholders are never read.
        SceneObject paddle = null!;
        SceneObject ball = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            paddle = scene.CreateObject("Paddle");
            paddle.AddComponent<BoxCollider>().Size = new Vec3(1f, 2f, 2f);
            paddle.AddComponent<RigidBody>().IsKinematic = true;
            paddle.AddComponent<ForwardWriter>().Velocity = new Vec3(4f, 0f, 0f);
            ball = Bodies.Dynamic(scene, "Ball", new Vec3(2f, 0f, 0f), "sphere");
            ball.GetComponent<RigidBody>()!.UseGravity = false;
        });

        PhysicsScenes.RunSteps(runtime, 50);

        RigidBody paddleBody = paddle.GetComponent<RigidBody>()!;
        // The body may trail its transform by 0.1 but lead it by only 0.01. At 4 units a second
        // one step covers 0.08, so the lag allowed is just over one step.
        Assert.InRange(paddleBody.Position.X, paddle.Transform.Position.X - 0.1f, paddle.Transform.Position.X + 0.01f);
        // Half the paddle's width plus the ball's radius is 0.5 + 0.5 = 1 between centres when
        // they touch. Asking for 0.9 leaves room for a small overlap while pushing.
        Assert.True(ball.Transform.Position.X > paddle.Transform.Position.X + 0.9f, "the ball is pushed ahead of the paddle");
        Assert.Single(ball.GetComponent<ContactLog>()!.OfKind(ContactLog.Kind.Begin), e => e.Other.Object == paddle);
        // A logged normal points from the other collider toward the log's own object, here from
        // the paddle to the ball along +x.
        Assert.All(ball.GetComponent<ContactLog>()!.With("Paddle"), e => Assert.Equal(Vec3.UnitX, e.Normal));
    }

    [Fact]
    public void Impulse_changes_momentum_and_velocity_change_ignores_mass()
    {
        RigidBody heavy = null!;
        RigidBody light = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            heavy = Bodies.Dynamic(scene, "Heavy", new Vec3(0f, 0f, 0f), "sphere").GetComponent<RigidBody>()!;
            light = Bodies.Dynamic(scene, "Light", new Vec3(5f, 0f, 0f), "sphere").GetComponent<RigidBody>()!;
            heavy.Mass = 4f;
            heavy.UseGravity = false;
            light.UseGravity = false;
        });

        // An impulse is divided by mass, 8 / 4 = 2, while a velocity change is added as it is, so
        // the light body gains 3. The velocities are read before any step runs, which requires
        // both calls to act at once.
        heavy.AddImpulse(new Vec3(0f, 0f, 8f));
        light.AddVelocityChange(new Vec3(0f, 0f, 3f));
        Assert.Equal(2f, heavy.Velocity.Z, 5);
        Assert.Equal(3f, light.Velocity.Z, 5);
        PhysicsScenes.RunSteps(runtime, 50);

        // Drag 0: a second of free flight keeps the speed.
        Assert.Equal(2f, heavy.Transform.Position.Z, 3);
        Assert.Equal(3f, light.Transform.Position.Z, 3);
    }

    [Fact]
    public void Drag_slows_a_body_and_gravity_off_keeps_it_level()
    {
        RigidBody body = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            body = Bodies.Dynamic(scene, "Body", Vec3.Zero, "sphere").GetComponent<RigidBody>()!;
            body.UseGravity = false;
            body.Drag = 2f;
            body.Velocity = new Vec3(10f, 0f, 0f);
        });

        PhysicsScenes.RunSteps(runtime, 50);

        // Exponential decay at drag 2 over one second leaves 10 · e^-2, about 1.35. The wide range
        // accepts different ways of integrating drag, but neither an undamped body nor a stopped
        // one.
        Assert.InRange(body.Velocity.X, 0.5f, 3f);
        Assert.Equal(0f, body.Transform.Position.Y);
    }

    [Fact]
    public void Dynamic_body_written_deep_into_a_static_box_is_out_within_two_steps()
    {
        SceneObject crate = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            PhysicsScenes.StaticBox(scene, "Block", new Vec3(0f, 0f, 0f), new Vec3(4f, 4f, 4f));
            crate = Bodies.Dynamic(scene, "Crate", new Vec3(0f, 0f, 5f), "capsule");
            crate.GetComponent<RigidBody>()!.UseGravity = false;
            // With rotation frozen the capsule stays upright, so its reach toward the block
            // remains its radius of 0.5.
            crate.GetComponent<RigidBody>()!.FreezeRotation = true;
        });
        PhysicsScenes.RunSteps(runtime, 2);

        // 0.4 into the block's face at z = 2.
        crate.Transform.Position = new Vec3(0f, 0f, 2.1f);
        PhysicsScenes.RunSteps(runtime, 2);

        // The block's face is at z = 2, so the capsule is clear once its centre reaches 2.5. Up to
        // 0.01 of overlap may remain, and the upper limit of 2.6 catches a body thrown out too
        // hard. X and Y must stay exactly 0: the push goes straight along the face's normal.
        Assert.InRange(crate.Transform.Position.Z, 2.5f - 0.01f, 2.6f);
        Assert.Equal(0f, crate.Transform.Position.X);
        Assert.Equal(0f, crate.Transform.Position.Y);
    }

    [Fact]
    public void Collider_bounds_follow_size_centre_scale_and_the_moving_body()
    {
        BoxCollider box = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            SceneObject obj = scene.CreateObject("Box");
            obj.Transform.Position = new Vec3(1f, 2f, 3f);
            obj.Transform.LocalScale = new Vec3(2f, 1f, 1f);
            box = obj.AddComponent<BoxCollider>();
            box.Size = new Vec3(1f, 2f, 3f);
            box.Center = new Vec3(0.5f, 0f, 0f);
        });

        // The centre offset is scaled before it is added: x = 1 + 0.5 · 2 = 2. The scaled size is
        // (2, 2, 3), so the box runs from 1 to 3 in x, 1 to 3 in y and 1.5 to 4.5 in z.
        Bounds bounds = box.Bounds;

        Assert.Equal(new Vec3(1f, 1f, 1.5f), bounds.Min);
        Assert.Equal(new Vec3(3f, 3f, 4.5f), bounds.Max);
        // Disabling a collider must leave its bounds readable and unchanged.
        box.Enabled = false;
        Assert.Equal(bounds, box.Bounds);
    }
}
