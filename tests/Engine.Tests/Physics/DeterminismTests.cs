using Hookline.Engine.Core;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

/// <summary>The same scene stepped the same way ends in the same state, bit for bit.</summary>
public sealed class DeterminismTests
{
    [Fact]
    public void Same_scene_stepped_twice_gives_bit_identical_positions()
    {
        uint[] first = Run();
        uint[] second = Run();

        Assert.Equal(first, second);
    }

    private static uint[] Run()
    {
        var bodies = new List<RigidBody>();
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            PhysicsScenes.StaticBox(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(20f, 1f, 20f));
            Ragdolls.Build(scene, new Vec3(0f, 1.5f, 0f));
            for (int i = 0; i < 6; i++)
            {
                SceneObject crate = Bodies.Dynamic(scene, $"Crate {i}", new Vec3(0.37f * i, 3f + (0.6f * i), 0.21f * i), i % 3 == 0 ? "box" : i % 3 == 1 ? "sphere" : "capsule");
                crate.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.2f, 0.1f * i);
            }
        });
        foreach (SceneObject root in runtime.Scene.Roots)
        {
            root.GetComponentsInChildren(bodies);
        }

        PhysicsScenes.RunSteps(runtime, 200);

        var bits = new List<uint>();
        foreach (RigidBody body in bodies)
        {
            Vec3 p = body.Transform.Position;
            Quaternion q = body.Transform.Rotation;
            bits.Add(BitConverter.SingleToUInt32Bits(p.X));
            bits.Add(BitConverter.SingleToUInt32Bits(p.Y));
            bits.Add(BitConverter.SingleToUInt32Bits(p.Z));
            bits.Add(BitConverter.SingleToUInt32Bits(q.X));
            bits.Add(BitConverter.SingleToUInt32Bits(q.W));
        }

        return bits.ToArray();
    }
}
