/*
 * Checks ChainPose, which works out world poses down a parent chain and keeps levels it has
 * already computed, against the poses the transforms derive themselves. One forked rig is read in
 * three orders, and comparisons are exact, with no tolerance. Because levels are kept between
 * reads, Forget must be called after a transform changes and before the next read.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Physics.Poses;

namespace Hookline.Engine.Tests.Physics;

/// <summary>World poses composed down the parent chain match what the transforms derive, to the bit.</summary>
public sealed class ChainPoseTests
{
    [Fact]
    public void Poses_of_a_scaled_turned_rig_match_the_transforms_exactly_whatever_order_they_are_read_in()
    {
        using Runtime runtime = PhysicsScenes.Start(_ => { });
        Scene scene = runtime.Scene;
        SceneObject root = scene.CreateObject("Root");
        root.Transform.LocalPosition = new Vec3(3f, -1f, 60f);
        root.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.1f, -0.2f);
        // Unequal scales on a turned root make the order of scaling, turning and adding matter, so
        // composing the steps differently would show in the result.
        root.Transform.LocalScale = new Vec3(1.5f, 0.8f, 2f);

        // Two branches of three bones each under a shared hip, as a rig's arms under its chest.
        SceneObject hips = scene.CreateObject("Hips", root);
        hips.Transform.LocalPosition = new Vec3(0f, 1f, 0.1f);
        hips.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.3f, 0.4f, 0.05f);
        // Parents come before their children in this list: root, hips, then three bones for each
        // side. The last entry is therefore the tip of the second branch.
        var bones = new List<SceneObject> { root, hips };
        foreach (float side in new[] { -1f, 1f })
        {
            SceneObject parent = hips;
            for (int i = 0; i < 3; i++)
            {
                SceneObject bone = scene.CreateObject($"Bone {side} {i}", parent);
                bone.Transform.LocalPosition = new Vec3(side * 0.3f, 0.25f + i, -0.1f * i);
                bone.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.2f * i, side * 0.6f, 0.3f);
                bone.Transform.LocalScale = new Vec3(1f, 1f + (0.1f * i), 0.9f);
                bones.Add(bone);
                parent = bone;
            }
        }

        var poses = new ChainPose();
        // The first order reads parents first and the second the deepest bones first. The third
        // takes even indices, then odd, so bone 2 is read before its parent, the hips at index 1.
        // Each order fills the kept levels differently.
        foreach (IEnumerable<SceneObject> order in new[] { bones, Enumerable.Reverse(bones), bones.Where((_, i) => i % 2 == 0).Concat(bones.Where((_, i) => i % 2 == 1)) })
        {
            // Without this, later orders would only read back levels computed during the first
            // one.
            poses.Forget();
            foreach (SceneObject bone in order)
            {
                poses.Of(bone.Transform, out Vec3 position, out Quaternion rotation);
                Assert.Equal(bone.Transform.Position, position);
                Assert.Equal(bone.Transform.Rotation, rotation);
            }
        }

        // A parent moved between two reads is seen once the kept levels are forgotten.
        hips.Transform.LocalPosition += new Vec3(0f, 0.5f, 0f);
        poses.Forget();
        poses.Of(bones[^1].Transform, out Vec3 moved, out _);
        Assert.Equal(bones[^1].Transform.Position, moved);
    }
}
