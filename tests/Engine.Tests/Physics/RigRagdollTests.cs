/*
 * Checks the shipped humanoid rigs as they pass from animation to physics. A test spawns a
 * template loaded through Content, lets its Animator move the kinematic bones for some frames,
 * switches the Animator off and calls RagdollBones.Drop, which frees the bones. After that the
 * tests look at how the ragdoll settles, whether detaching it keeps its world pose, and whether
 * RagdollBones.Freeze holds it in place. The last test runs no physics: it compares the template
 * files on disk with what the generator builds.
 */
using Hookline.Engine.Animation;
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Effects;
using Hookline.Engine.Physics;
using Hookline.Engine.Tests.Animation;

namespace Hookline.Engine.Tests.Physics;

/// <summary>The game's rig templates, animated on kinematic bones and then dropped as ragdolls, with real physics.</summary>
public sealed class RigRagdollTests
{
    private const float MaxJointGap = 0.05f;

    /// <summary>
    /// Built once, when the class is first used, and shared by all the cases, so the loaders are
    /// registered a single time. The static lambdas capture nothing and work only from the content
    /// and name they are handed.
    /// </summary>
    internal static readonly ContentLibrary Content = new(
        AnimationScene.ContentRoot(),
        new ContentTypes()
            // The rigs' clips call game operations; read without the game's types, those events stay unbound.
            .RegisterAssetLoader(AnimationLibrary.ControllerFolder, static (content, name) => content.Shared(static root => new AnimationLibrary(root)).LoadController(name))
            .RegisterAssetKind<Material>("materials"));

    /// <summary>
    /// The number is written to the animator's "state" parameter, so each case drops the rig out of
    /// a different animation state: 0 to 7 for the runner, 0 to 2 for the enemy.
    /// </summary>
    [Theory]
    [InlineData("rigs/runner", 0)]
    [InlineData("rigs/runner", 1)]
    [InlineData("rigs/runner", 2)]
    [InlineData("rigs/runner", 3)]
    [InlineData("rigs/runner", 4)]
    [InlineData("rigs/runner", 5)]
    [InlineData("rigs/runner", 6)]
    [InlineData("rigs/runner", 7)]
    [InlineData("rigs/enemy", 0)]
    [InlineData("rigs/enemy", 1)]
    [InlineData("rigs/enemy", 2)]
    public void Rig_animated_on_kinematic_bones_then_dropped_from_two_metres_settles_on_the_floor_in_one_piece(string template, int state)
    {
        SceneObject rig = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            PhysicsScenes.StaticBox(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(20f, 1f, 20f));
            rig = scene.Spawn(Content.LoadTemplate(template), new Vec3(0f, 2f, 0f), Quaternion.Identity);
        });
        var bodies = new List<RigidBody>();
        var joints = new List<Joint>();
        var colliders = new List<Collider>();
        rig.GetComponentsInChildren(bodies);
        rig.GetComponentsInChildren(joints);
        rig.GetComponentsInChildren(colliders);
        Assert.Equal(HumanoidBones.All.Count, bodies.Count);
        // One joint fewer than bodies, as in a tree where each bone but the topmost is tied to its
        // parent.
        Assert.Equal(HumanoidBones.All.Count - 1, joints.Count);
        Assert.All(colliders, c => Assert.False(c.Enabled, "bone colliders are off while animated"));

        // Animated: the kinematic bones follow the clip, jointed to each other, and nothing breaks.
        Animator animator = rig.GetComponent<Animator>()!;
        animator.SetInteger("state", state);
        // Found by its path through the bone names, so renaming a bone on the way makes this null
        // and fails the test.
        SceneObject hand = rig.Find("hips/spine/chest/upperArm.R/lowerArm.R/hand.R")!;
        // Taken before any frame has run, so the distance below measures what the clip did to the
        // hand.
        Vec3 handAtRest = hand.Transform.Position;
        runtime.RunFrames(40);
        Assert.True(Vec3.Distance(handAtRest, hand.Transform.Position) > 0.05f, "the clip moves the hand");
        // The body's position is compared with the world position of its centre of mass, not with
        // the transform's origin, which may lie elsewhere in the bone.
        Assert.All(bodies, b => Assert.True(b.IsKinematic && float.IsFinite(b.Position.X) && Vec3.Distance(b.Position, b.Transform.TransformPoint(b.CenterOfMass)) < 0.15f, "a kinematic bone trails its transform by one step at most"));
        Assert.All(joints, j => Assert.True(j.IsMade));

        // Switched off before the drop, so that the clip no longer poses bones that physics is
        // about to move.
        animator.Enabled = false;
        RagdollBones.Drop(rig);
        float worstGap = 0f;
        string worstJoint = string.Empty;
        int frames = 0;
        // Counts the unbroken run of calm frames, and 30 of them end the loop. A run still open at
        // frame 300 may finish: calm from frame 290 on gives 11 at frame 300, and the loop goes on
        // to frame 319. If a bone stirs after frame 300 the count drops to 0, the loop ends and
        // the check below fails.
        int stillFrames = 0;

        // Settled: every bone at rest (asleep, or all but still) by five seconds, and staying so for half a second.
        while ((frames < 5 * 60 && stillFrames < 30) || (stillFrames > 0 && stillFrames < 30))
        {
            runtime.RunFrame(PhysicsScenes.Frame);
            frames++;
            stillFrames = bodies.TrueForAll(IsAtRest) ? stillFrames + 1 : 0;
            foreach (Joint joint in joints)
            {
                // Keeps the joint's name and frame along with the gap, so that a failure says
                // where and when the rig came apart.
                if (joint.Gap > worstGap)
                {
                    worstGap = joint.Gap;
                    worstJoint = $"{joint.Object.Name} at frame {frames}";
                }
            }
        }

        // Names the bones still moving, with their linear and angular speeds, for the failure
        // message. It is empty when all are at rest.
        string moving = string.Join(", ", bodies.FindAll(b => !IsAtRest(b)).ConvertAll(b => $"{b.Object.Name} v={b.Velocity.Length():0.000} w={b.AngularVelocity.Length():0.000}"));
        Assert.True(stillFrames >= 30, $"the ragdoll still moves after {frames} frames: {moving}");
        Assert.True(worstGap <= MaxJointGap, $"the joint of {worstJoint} opened {worstGap:0.000}");
        foreach (Collider collider in colliders)
        {
            Bounds bounds = collider.Bounds;
            // The floor's top is at y = 0, so the lowest point of each collider may sink 0.03 into
            // it and must end less than 0.6 above it. Checking each one catches a single limb that
            // went through or got stuck.
            Assert.True(bounds.Min.Y > -0.03f, $"{collider.Object.Name} lies {bounds.Min.Y:0.000} below the floor");
            Assert.True(bounds.Min.Y < 0.6f, $"{collider.Object.Name} stays up at {bounds.Min.Y:0.000}");
        }
    }

    /// <summary>
    /// Sleep is enough but not required, since a heap can be all but still without falling asleep.
    /// An awake body must pass both limits: a speed of 0.04 with a spin of 0.4 still counts as
    /// moving.
    /// </summary>
    private static bool IsAtRest(RigidBody body) =>
        body.IsSleeping || (body.Velocity.Length() < 0.05f && body.AngularVelocity.Length() < 0.3f);

    [Fact]
    public void Rig_dropped_under_a_turned_and_scaled_parent_keeps_its_world_pose_and_each_bone_collides_with_the_owner_no_more()
    {
        SceneObject owner = null!;
        SceneObject rig = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            owner = PhysicsScenes.Character(scene, new Vec3(0f, 10f, 0f));
            // There is no floor in this scene, so without this the owner would fall during the
            // frames run before the drop and carry the rig along.
            owner.GetComponent<RigidBody>()!.UseGravity = false;
            // A turn and a scale other than 1 make the rig's local and world poses differ. If
            // detaching kept local values instead of world ones, the comparisons below would show
            // it.
            owner.Transform.Rotation = Quaternion.CreateFromAxisAngle(VecMath.Up, 0.7f);
            owner.Transform.LocalScale = new Vec3(1.25f);
            // The character's origin is 1 above its feet, so the rig is spawned 1 lower, as a
            // child of the owner.
            rig = scene.Spawn(Content.LoadTemplate("rigs/runner"), owner.Transform.Position + new Vec3(0f, -1f, 0f), owner.Transform.Rotation, owner);
        });
        runtime.RunFrames(10);
        rig.GetComponent<Animator>()!.Enabled = false;
        // World values, taken after the animator is off and before the drop, to be compared bone
        // by bone.
        var before = new List<(SceneObject Bone, Vec3 Position, Quaternion Rotation, Vec3 Scale)>();
        var bones = new List<RigidBody>();
        rig.GetComponentsInChildren(bones);
        foreach (RigidBody bone in bones)
        {
            before.Add((bone.Object, bone.Transform.Position, bone.Transform.Rotation, bone.Transform.LossyScale));
        }

        Collider body = owner.GetComponent<Collider>()!;
        // No frame runs between the drop and the checks, so a difference in pose can come only
        // from the detaching and not from falling. The owner's collider is passed so that each
        // bone is set to ignore it.
        RagdollBones.Drop(rig, body);

        // The rig must have left the owner and become a root of the scene, or it would go on
        // following the owner's transform.
        Assert.Null(rig.Parent);
        Assert.Contains(rig, runtime.Scene.Roots);
        foreach ((SceneObject bone, Vec3 position, Quaternion rotation, Vec3 scale) in before)
        {
            Assert.True(Vec3.Distance(position, bone.Transform.Position) < 1e-4f, $"{bone.Name} moved when detached");
            Assert.True(AnimationScene.AngleBetween(rotation, bone.Transform.Rotation) < 0.01f, $"{bone.Name} turned when detached");
            Assert.True(Vec3.Distance(scale, bone.Transform.LossyScale) < 1e-4f, $"{bone.Name} changed size when detached");
        }

        PhysicsWorld world = runtime.Scene.GetSystem<PhysicsWorld>();
        Assert.All(bones, b => Assert.True(world.IsIgnored(b.GetComponent<Collider>()!, body)));
        Assert.All(bones, b => Assert.False(b.IsKinematic));
    }

    [Fact]
    public void Ragdoll_frozen_in_mid_fall_stays_where_it_lies()
    {
        SceneObject rig = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            PhysicsScenes.StaticBox(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(20f, 1f, 20f));
            rig = scene.Spawn(Content.LoadTemplate("rigs/runner"), new Vec3(0f, 3f, 0f), Quaternion.Identity);
        });
        runtime.RunFrames(5);
        rig.GetComponent<Animator>()!.Enabled = false;
        // The impulse is passed by name because the second parameter, the collider to ignore, is
        // left out: this rig has no owner.
        RagdollBones.Drop(rig, impulse: new Vec3(0f, 0f, 0.5f));
        runtime.RunFrames(20);

        RagdollBones.Freeze(rig);
        var bones = new List<RigidBody>();
        rig.GetComponentsInChildren(bones);
        // Keeps the order of the bones list, which the loop below relies on to pair each pose with
        // its bone by index.
        var pose = bones.ConvertAll(b => (b.Transform.Position, b.Transform.Rotation));
        // Guards the test itself: a ragdoll already lying on the floor would keep still without
        // being frozen.
        Assert.True(pose[0].Position.Y > 1f, "still in the air when frozen");
        // A second of frames, long enough for bones left free to fall well past the tolerances
        // below.
        runtime.RunFrames(60);

        for (int i = 0; i < bones.Count; i++)
        {
            Assert.True(Vec3.Distance(pose[i].Position, bones[i].Transform.Position) < 1e-4f, $"{bones[i].Object.Name} moved after freezing");
            Assert.True(AnimationScene.AngleBetween(pose[i].Rotation, bones[i].Transform.Rotation) < 0.01f, $"{bones[i].Object.Name} turned after freezing");
            Assert.True(bones[i].IsKinematic);
        }
    }

    [Fact]
    public void Shipped_rig_templates_are_what_the_template_tool_writes_from_the_rig_files()
    {
        string root = AnimationScene.ContentRoot();
        // Builds the expected texts in memory and only reads the files on disk, so a failing run
        // leaves the content as it was.
        foreach ((string relative, string text) in Hookline.Tools.RigTemplates.RigTemplateFiles.Build(root))
        {
            string path = Path.Combine(root, relative);
            Assert.True(File.Exists(path), $"{relative} is missing: run dotnet run --project tools/RigTemplates");
            // String equality is exact, so a difference in white space or line endings also counts
            // as out of date.
            Assert.True(text == File.ReadAllText(path), $"{relative} is out of date: run dotnet run --project tools/RigTemplates");
        }
    }
}
