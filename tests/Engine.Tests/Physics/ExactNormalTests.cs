using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;

namespace Hookline.Engine.Tests.Physics;

/// <summary>Face contacts with boxes square to the world axes give normals that are world axes bit for bit.</summary>
public sealed class ExactNormalTests
{
    public static TheoryData<string> Kinds => ["box", "sphere", "capsule"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Landing_resting_and_sliding_on_a_floor_give_exactly_up(string kind)
    {
        SceneObject body = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            PhysicsScenes.StaticBox(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(40f, 1f, 40f));
            body = Bodies.Dynamic(scene, "Body", new Vec3(0.3f, 2.5f, -0.2f), kind);

            // Upright and unable to tip, as the character slides.
            body.GetComponent<Engine.Physics.RigidBody>()!.FreezeRotation = true;
        });

        // Landing and resting.
        PhysicsScenes.RunSteps(runtime, 60);

        // Sliding: pushed sideways at an odd angle, which is where the general normals drift.
        body.GetComponent<Engine.Physics.RigidBody>()!.Velocity = new Vec3(3.1f, 0f, 1.7f);
        PhysicsScenes.RunSteps(runtime, 60);

        List<ContactLog.Entry> entries = body.GetComponent<ContactLog>()!.With("Floor").ToList();
        Assert.Single(entries, e => e.Kind == ContactLog.Kind.Begin);
        Assert.DoesNotContain(entries, e => e.Kind == ContactLog.Kind.End);
        Assert.Equal(entries[^1].Step - entries[0].Step + 1, entries.Count);
        Assert.True(entries[^1].Position.X > 1f, "the body should have slid");
        Assert.All(entries, e => Assert.Equal(VecMath.Up, e.Normal));

        // The point lies where the body meets the floor's top face, under the body.
        Assert.All(entries, e => Assert.InRange(e.Point.Y, -0.06f, 0.02f));
        Assert.All(entries, e => Assert.InRange(e.Point.X - e.Position.X, -0.51f, 0.51f));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Hitting_a_wall_gives_exactly_its_face_normal(string kind)
    {
        SceneObject body = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            PhysicsScenes.StaticBox(scene, "Wall", new Vec3(5f, 0f, 0f), new Vec3(1f, 10f, 10f));
            body = Bodies.Dynamic(scene, "Body", new Vec3(0f, 0.13f, 0.21f), kind);
            Engine.Physics.RigidBody rigid = body.GetComponent<Engine.Physics.RigidBody>()!;
            rigid.UseGravity = false;
            rigid.Velocity = new Vec3(6f, 0.4f, -0.3f);
        });

        PhysicsScenes.RunSteps(runtime, 60);

        List<ContactLog.Entry> entries = body.GetComponent<ContactLog>()!.With("Wall").ToList();
        Assert.NotEmpty(entries);
        Assert.All(entries, e => Assert.Equal(new Vec3(-1f, 0f, 0f), e.Normal));
    }
}
