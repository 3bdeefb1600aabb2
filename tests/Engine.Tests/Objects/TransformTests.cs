using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;

namespace Hookline.Engine.Tests.Objects;

/// <summary>World and local poses through a turned, scaled parent, and moves in own or world axes.</summary>
public sealed class TransformTests
{
    private const float Tolerance = 1e-5f;

    [Fact]
    public void WorldPose_IsDerivedThroughTheParent_AndWritingItStoresTheMatchingLocalPose()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vec3(10f, 0f, 0f);
        parent.Transform.Rotation = Euler.ToRotation(new Vec3(0f, 90f, 0f));
        parent.Transform.LocalScale = new Vec3(2f, 2f, 2f);
        var child = new SceneObject("child");
        child.SetParent(parent, keepWorldPose: false);

        // One unit forward in the parent's space: turned to +x and doubled by the parent's scale.
        child.Transform.LocalPosition = Vec3.UnitZ;
        Near(new Vec3(12f, 0f, 0f), child.Transform.Position);
        Near(Vec3.UnitX, child.Transform.Forward);

        child.Transform.Position = new Vec3(10f, 4f, 0f);
        Near(new Vec3(0f, 2f, 0f), child.Transform.LocalPosition);

        child.Transform.Rotation = Quaternion.Identity;
        Near(Vec3.UnitZ, child.Transform.Forward);
        Near(-Vec3.UnitX, Vec3.Transform(Vec3.UnitZ, child.Transform.LocalRotation));

        // Moving the parent carries the child; re-parenting with the world pose kept does not move it.
        parent.Transform.Position = new Vec3(20f, 0f, 0f);
        Near(new Vec3(20f, 4f, 0f), child.Transform.Position);
        child.SetParent(null, keepWorldPose: true);
        Near(new Vec3(20f, 4f, 0f), child.Transform.Position);
        Near(Vec3.UnitZ, child.Transform.Forward);
    }

    [Fact]
    public void WorldPose_OfADeepChain_IsEachParentsPoseComposedWithTheLocal_ToTheBit()
    {
        // Recorded replays depend on the world pose coming out the same, bit for bit, however it is read.
        var chain = new List<SceneObject>();
        SceneObject? parent = null;
        for (int i = 0; i < 12; i++)
        {
            var link = new SceneObject($"link {i}");
            link.SetParent(parent, keepWorldPose: false);
            link.Transform.LocalPosition = new Vec3(0.3f * i, 1f - (0.07f * i), 0.11f);
            link.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.2f + (0.1f * i), -0.3f, 0.05f * i);
            link.Transform.LocalScale = new Vec3(1f + (0.05f * i), 0.9f, 1.1f);
            chain.Add(link);
            parent = link;
        }

        for (int i = 1; i < chain.Count; i++)
        {
            Transform up = chain[i - 1].Transform;
            Transform t = chain[i].Transform;
            Assert.Equal(up.Position + Vec3.Transform(t.LocalPosition * up.LossyScale, up.Rotation), t.Position);
            Assert.Equal(up.TransformPoint(t.LocalPosition), t.Position);
            Assert.Equal(Quaternion.Normalize(up.Rotation * t.LocalRotation), t.Rotation);
        }

        Transform deepest = chain[^1].Transform;
        var point = new Vec3(0.5f, -2f, 3f);
        Near(point, deepest.InverseTransformPoint(deepest.TransformPoint(point)));
    }

    public static TheoryData<Space, Vec3> Moves => new()
    {
        // The object faces +x (turned 90° about up): its own forward is the world's +x.
        { Space.Self, new Vec3(3f, 0f, 0f) },
        { Space.World, new Vec3(0f, 0f, 3f) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Translate_MovesAlongOwnOrWorldAxes(Space space, Vec3 expected)
    {
        var obj = new SceneObject("mover");
        obj.Transform.Rotation = Euler.ToRotation(new Vec3(0f, 90f, 0f));

        obj.Transform.Translate(new Vec3(0f, 0f, 3f), space);

        Near(expected, obj.Transform.Position);
    }

    [Fact]
    public void Rotate_AboutOwnAxes_DiffersFromAboutWorldAxes_OnATurnedObject()
    {
        var own = new SceneObject("own");
        var world = new SceneObject("world");
        foreach (SceneObject obj in new[] { own, world })
        {
            obj.Transform.Rotation = Euler.ToRotation(new Vec3(0f, 90f, 0f));
        }

        // A pitch of 90° about the object's own right axis tips its forward down; about the world's
        // x axis (which the turned object faces along) it only rolls the object.
        own.Transform.Rotate(new Vec3(90f, 0f, 0f), Space.Self);
        world.Transform.Rotate(Vec3.UnitX, 90f, Space.World);

        Near(-VecMath.Up, own.Transform.Forward);
        Near(Vec3.UnitX, world.Transform.Forward);
        Near(Vec3.UnitZ, world.Transform.Up);
    }

    [Fact]
    public void LookRotation_FacesTheDirection_WithUpTowardTheHint()
    {
        var obj = new SceneObject("looker");

        obj.Transform.SetLookRotation(new Vec3(0f, 0f, -5f), Vec3.UnitX);

        Near(new Vec3(0f, 0f, -1f), obj.Transform.Forward);
        Near(Vec3.UnitX, obj.Transform.Up);
    }

    private static void Near(Vec3 expected, Vec3 actual) =>
        Assert.True(Vec3.DistanceSquared(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
}
