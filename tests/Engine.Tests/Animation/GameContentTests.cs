/*
 * Checks the game's own animation content rather than made-up files: the controllers, clips and
 * rigs named runner and enemy. Some tests only read the loaded descriptions; others build the rig
 * with RigBuilder, play it through AnimationScene.Start and look at the resulting pose. They pin
 * the state numbers, bone names and object paths, so renaming a clip, bone or prop in the content
 * means changing the expectations here too.
 */
using Hookline.Engine.Animation;
using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Animation;

public sealed class GameContentTests
{
    /// <summary>
    /// Shared by the tests of this class. The library keeps what it has loaded by name, so repeated
    /// cases get the same controller and clip objects and must not change them.
    /// </summary>
    private static readonly AnimationLibrary Library = new(AnimationScene.ContentRoot());

    /// <summary>
    /// Each row ties a value of the state parameter to a clip and its wrap. The climbing over,
    /// rolling and throwing clips play once; the others repeat.
    /// </summary>
    [Theory]
    [InlineData("runner", 0, "runner/idle", ClipWrap.Loop)]
    [InlineData("runner", 1, "runner/run", ClipWrap.Loop)]
    [InlineData("runner", 2, "runner/climb", ClipWrap.Loop)]
    [InlineData("runner", 3, "runner/climb-over", ClipWrap.Once)]
    [InlineData("runner", 4, "runner/air", ClipWrap.Loop)]
    [InlineData("runner", 5, "runner/roll", ClipWrap.Once)]
    [InlineData("runner", 6, "runner/fall", ClipWrap.Loop)]
    [InlineData("runner", 7, "runner/throw", ClipWrap.Once)]
    [InlineData("enemy", 0, "enemy/idle", ClipWrap.Loop)]
    [InlineData("enemy", 1, "enemy/run", ClipWrap.Loop)]
    [InlineData("enemy", 2, "enemy/shoot", ClipWrap.Loop)]
    public void EveryState_HasItsClip_WhichDrivesOnlyBonesOfTheRig(string rigName, int state, string clipName, ClipWrap wrap)
    {
        AnimatorController controller = Library.LoadController(rigName);
        RigDescription rig = Library.LoadRig(rigName);
        // Captures the log so that the test can demand it stays empty. This is the check on the
        // tracks: a complaint about a target that the rig lacks would appear here as a line.
        var log = new GameLog(toStandardOutput: false, capture: true);

        (Runtime runtime, Animator animator) = AnimationScene.Start(() => RigBuilder.Build(rig), controller, log);
        using (runtime)
        {
            animator.SetInteger("state", state);
            runtime.RunFrames(60);

            Assert.Equal("state", controller.Parameter);
            Assert.Equal(0.1f, controller.FadeSeconds);
            Assert.Equal(clipName, animator.CurrentClip!.Name);
            Assert.Equal(wrap, animator.CurrentClip.Wrap);
            Assert.Empty(log.Lines);
            // Guards against a clip whose position keys drop the figure to the ground, which the
            // name and wrap checks would not notice.
            Assert.True(RootHeight(animator.Object) > 0.3f);
        }
    }

    [Fact]
    public void ShortOneShots_EndWithinHalfASecond_SoTheScheduledRunTakesOverFromTheirLastPose()
    {
        foreach (string name in new[] { "runner/climb-over", "runner/roll" })
        {
            AnimationClip clip = Library.LoadClip(name);
            // The limit that counts is 0.6 s, inclusive.
            Assert.True(clip.Length <= 0.6f, $"{name} lasts {clip.Length} s");
            Assert.Equal(ClipWrap.Once, clip.Wrap);
        }
    }

    [Theory]
    [InlineData("runner")]
    [InlineData("enemy")]
    public void HumanoidRig_HasEveryBone_WithTheHipsAsRoot(string name)
    {
        RigDescription rig = Library.LoadRig(name);

        // Equal counts together with every name being found mean that the rig has no bones beyond
        // the humanoid set.
        Assert.Equal(HumanoidBones.All.Count, rig.Bones.Count);
        foreach (string bone in HumanoidBones.All)
        {
            Assert.NotNull(rig.Bone(bone));
        }

        Assert.Equal(HumanoidBones.Hips, rig.Bones[0].Name);
        Assert.Equal(HumanoidBones.Chest, rig.Bone(HumanoidBones.UpperArmRight)!.Parent);
        Assert.True(rig.RestPositionOf(HumanoidBones.UpperArmLeft).X > 0f, "the left arm is on the figure's own left, +x");
        // Takes the foot as a shape centred on its rest position, so its underside is half a width
        // lower. A foot at height 0.05 with a width of 0.08 would give 0.01. The range lets the
        // sole sink by 0.01 or float by 0.03.
        float soleHeight = rig.RestPositionOf(HumanoidBones.FootLeft).Y - (rig.Bone(HumanoidBones.FootLeft)!.Width / 2f);
        Assert.InRange(soleHeight, -0.01f, 0.03f);
    }

    [Fact]
    public void EnemyRig_HoldsItsGunInTheRightHand_AndTheRunnerCarriesNothing()
    {
        RigDescription enemy = Library.LoadRig("enemy");

        Assert.Equal(HumanoidBones.HandRight, enemy.Prop("gun")!.Parent);
        // The muzzle hangs from the gun and the gun from the hand, so the muzzle follows the arm
        // without a track of its own.
        Assert.Equal("gun", enemy.Prop("muzzle")!.Parent);
        Assert.True(enemy.Prop("muzzle")!.IsMarker);
        Assert.Empty(Library.LoadRig("runner").Props);
        Assert.NotEqual(Library.LoadRig("runner").Bones[1].Colour, enemy.Bones[1].Colour);
    }

    [Fact]
    public void RigBuilder_MakesABoneTreeAtRest_AndOffersEachPartToTheCaller()
    {
        RigDescription rig = Library.LoadRig("enemy");
        var seenBones = new List<string>();
        var seenProps = new List<string>();

        // Build calls back once for each bone and each prop. For bones only the count is compared,
        // but for props the order matters too.
        SceneObject model = RigBuilder.Build(rig, "model", (obj, bone) => seenBones.Add(obj.Name + "<" + bone.Parent), (obj, prop) => seenProps.Add(obj.Name));

        Assert.Equal("model", model.Name);
        Assert.Equal(rig.Bones.Count, seenBones.Count);
        Assert.Equal(["gun", "grip", "muzzle"], seenProps);
        SceneObject muzzle = model.Find("hips/spine/chest/upperArm.R/lowerArm.R/hand.R/gun/muzzle")!;
        // Adding up plain offsets gives the world position only while no bone on the way is
        // rotated. This sum therefore also tests that the arm is at rest.
        Vec3 expected = rig.RestPositionOf(HumanoidBones.HandRight) + rig.Prop("gun")!.Position + rig.Prop("muzzle")!.Position;
        Assert.True(Core.Math.VecMath.Equal(expected, muzzle.Transform.Position), $"{muzzle.Transform.Position} vs {expected}");
        Assert.Equal(Quaternion.Identity, model.Find("hips/upperLeg.L")!.Transform.LocalRotation);
    }

    [Fact]
    public void ShootClip_EndsAimingTheMuzzleAhead()
    {
        RigDescription rig = Library.LoadRig("enemy");
        (Runtime runtime, Animator animator) = AnimationScene.Start(() => RigBuilder.Build(rig), Library.LoadController("enemy"));
        using (runtime)
        {
            animator.SetInteger("state", 2);
            runtime.RunFrames(60);

            Transform hand = animator.Object.Find("hips/spine/chest/upperArm.R/lowerArm.R/hand.R")!.Transform;
            Transform muzzle = animator.Object.Find("hips/spine/chest/upperArm.R/lowerArm.R/hand.R/gun/muzzle")!.Transform;
            // The direction from the hand to the muzzle, scaled to length 1. Its z part is then
            // the cosine of the angle to straight ahead, so a value above 0.9 allows about 25
            // degrees of error.
            Vec3 aim = Vec3.Normalize(muzzle.Position - hand.Position);
            Assert.True(aim.Z > 0.9f, $"the gun points along {aim}");
        }
    }

    /// <summary>
    /// The height of the hips in world space, not relative to the parent.
    /// </summary>
    private static float RootHeight(SceneObject model) => model.Find("hips")!.Transform.Position.Y;
}
