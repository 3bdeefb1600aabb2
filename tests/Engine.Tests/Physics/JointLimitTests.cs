using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

/// <summary>A limb held out level from a fixed joint swings down under gravity as far as its limit lets it.</summary>
public sealed class JointLimitTests
{
    private static readonly Vec3 JointAt = new(0f, 5f, 0f);

    public static TheoryData<string, float, float, float> Limits => new()
    {
        // joint, limit in degrees, least and greatest swing seen
        { "cone", 30f, 20f, 34f },
        { "cone", 120f, 80f, 125f },
        { "hinge", 30f, 20f, 34f },
        { "hinge", 120f, 80f, 125f },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Limb_swings_down_no_further_than_its_limit(string kind, float limit, float least, float greatest)
    {
        SceneObject limb = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            (RigidBody shoulder, limb) = Ragdolls.ShoulderAndLimb(scene, JointAt, new Vec3(0.25f, 0f, 0f));
            if (kind == "cone")
            {
                BallSocketJoint joint = limb.AddComponent<BallSocketJoint>();
                joint.ConnectedBody = shoulder;
                joint.Axis = Vec3.UnitX;
                joint.ConeAngle = limit;
            }
            else
            {
                // Turning about z swings the limb (along +x) down in the x–y plane.
                HingeJoint joint = limb.AddComponent<HingeJoint>();
                joint.ConnectedBody = shoulder;
                joint.Axis = Vec3.UnitZ;
                joint.MinAngle = -limit;
                joint.MaxAngle = limit;
            }
        });

        float widest = 0f;
        for (int i = 0; i < 100; i++)
        {
            PhysicsScenes.RunSteps(runtime, 1);
            widest = MathF.Max(widest, VecMath.Angle(Vec3.UnitX, limb.Transform.TransformDirection(Vec3.UnitX)));
        }

        Assert.InRange(widest, least, greatest);
        Assert.True(Vec3.Distance(JointAt, limb.Transform.Position) < 0.02f, "the limb stays on its joint");
        Assert.True(limb.Transform.TransformDirection(Vec3.UnitX).Y < 0f, "gravity swings the limb down");
    }
}
