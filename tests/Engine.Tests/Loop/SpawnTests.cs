/*
 * Checks what a single spawn makes of a template: references within the template lead into the
 * copy, references to outside objects stay, lists and scene data belong to the copy, and the world
 * pose is in place before OnEnabled runs. Each test builds a template around one of the private
 * components, starts a world, spawns, and compares the copy with the prototype or with what the
 * component's hook saw.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Tests.Support;

namespace Hookline.Engine.Tests.Loop;

public sealed class SpawnTests
{
    [Fact]
    public void SpawnedCopy_RePointsInternalReferences_KeepsOutsideOnes_AndStartsFromDefaults()
    {
        SceneObject? outside = null;
        Template template = Template.Build("hook", root =>
        {
            root.Tag = "Hook";
            root.Layer = 3;
            var tip = new SceneObject("tip");
            tip.SetParent(root, keepWorldPose: false);
            Linker linker = root.AddComponent<Linker>();
            // These fields cover the ways of pointing inside the template: an object, a transform,
            // a component, and a list holding both the child and the root itself.
            linker.Target = tip;
            linker.TargetTransform = tip.Transform;
            linker.Sibling = tip.AddComponent<Recorder>();
            linker.Many = [tip, root];
            linker.Speed = 85f;
        });

        using var world = TestWorld.Start(scene => outside = scene.CreateObject("outside"));
        // The outside object exists only once the world has started, so the prototype is given it
        // here, after the build and before the first spawn.
        template.Prototype.GetComponent<Linker>()!.Outside = outside;

        SceneObject a = world.Scene.Spawn(template, new Vec3(1, 2, 3), Quaternion.Identity);
        SceneObject b = world.Scene.Spawn(template, new Vec3(4, 5, 6), Quaternion.Identity);
        Linker la = a.GetComponent<Linker>()!;
        Linker lb = b.GetComponent<Linker>()!;

        Assert.Same(a.Find("tip"), la.Target);
        Assert.Same(a.Find("tip")!.Transform, la.TargetTransform);
        Assert.Same(a.Find("tip")!.GetComponent<Recorder>(), la.Sibling);
        // The list keeps its order, and its entry for the template's root becomes the copy itself.
        Assert.Equal([a.Find("tip")!, a], la.Many!);
        Assert.NotSame(la.Many, lb.Many);
        Assert.Same(b.Find("tip"), lb.Target);
        Assert.Same(outside, la.Outside);
        Assert.Equal(85f, la.Speed);
        Assert.Equal(("Hook", 3), (a.Tag, a.Layer));
        Assert.Equal(new Vec3(1, 2, 3), a.Transform.Position);
        // Enables is no scene field, so the copy counts from 0 and its own OnEnabled makes it 1.
        // The prototype belongs to no scene and its hook has not run.
        Assert.Equal(1, la.Enables);
        Assert.Equal(0, template.Prototype.GetComponent<Linker>()!.Enables);
        Assert.Null(template.Prototype.Scene);
    }

    [Fact]
    public void SpawnedCopy_GetsItsOwnSceneDataInstances_PointingIntoTheCopy()
    {
        Template template = Template.Build("panel", root =>
        {
            var star = new SceneObject("star");
            star.SetParent(root, keepWorldPose: false);
            root.AddComponent<Sequencer>().Steps = [new Step { Target = star, Seconds = 0.4f }];
        });
        using var world = TestWorld.Start(_ => { });

        SceneObject copy = world.Scene.Spawn(template, Vec3.Zero, Quaternion.Identity);
        Step original = template.Prototype.GetComponent<Sequencer>()!.Steps[0];
        Step copied = copy.GetComponent<Sequencer>()!.Steps[0];

        // The step is an object of its own, so sharing it would let one copy's change reach the
        // template. The original's target is checked too, as re-pointing must not write back into
        // the prototype.
        Assert.NotSame(original, copied);
        Assert.Same(copy.Find("star"), copied.Target);
        Assert.Same(template.Prototype.Find("star"), original.Target);
        Assert.Equal(0.4f, copied.Seconds);
    }

    [Fact]
    public void SpawnedUnderAParent_IsAtTheWorldPoseGiven_AlreadyWhenItsHooksRun()
    {
        Template template = Template.Build("marker", root => root.AddComponent<PoseAtEnable>());
        SceneObject? parent = null;
        using var world = TestWorld.Start(scene =>
        {
            parent = scene.CreateObject("parent");
            parent.Transform.Position = new Vec3(10f, 0f, 0f);
            // The parent is moved and turned so that a pose wrongly taken as local would show: (1,
            // 2, 3) under it would land at (8, 1, 3).
            parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vec3.UnitZ, MathF.PI / 2f);
        });
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vec3.UnitX, 0.5f);

        SceneObject copy = world.Scene.Spawn(template, new Vec3(1f, 2f, 3f), turn, parent);

        PoseAtEnable seen = copy.GetComponent<PoseAtEnable>()!;
        Assert.Same(parent, copy.Parent);
        // The pose seen in OnEnabled and the pose after the spawn must both match, so setting it
        // late fails as surely as setting it wrong. The squared limit of 1e-10 allows a distance
        // of 1e-5 for rounding through the parent.
        foreach (Vec3 at in new[] { seen.Position, copy.Transform.Position })
        {
            Assert.True(Vec3.DistanceSquared(new Vec3(1f, 2f, 3f), at) < 1e-10f, $"at {at}");
        }

        // For unit quaternions the dot product nears 1 as the rotations agree.
        Assert.True(Quaternion.Dot(turn, seen.Rotation) > 0.99999f, $"turned {seen.Rotation}");
    }

    /// <summary>
    /// Keeps the world pose as it stands when OnEnabled runs, so a later correction cannot hide a
    /// wrong one.
    /// </summary>
    private sealed class PoseAtEnable : Component
    {
        public Vec3 Position { get; private set; }

        public Quaternion Rotation { get; private set; }

        protected override void OnEnabled()
        {
            Position = Transform.Position;
            Rotation = Transform.Rotation;
        }
    }

    /// <summary>
    /// A plain class rather than a component, marked as scene data so that a spawn copies the
    /// instance and re-points the reference in it.
    /// </summary>
    [SceneData]
    private sealed class Step
    {
        [SceneField]
        public SceneObject? Target { get; set; }

        [SceneField]
        public float Seconds { get; set; }
    }

    private sealed class Sequencer : Component
    {
        [SceneField]
        public List<Step> Steps { get; set; } = [];
    }

    private sealed class Linker : Component
    {
        [SceneField]
        public SceneObject? Target { get; set; }

        [SceneField]
        public Transform? TargetTransform { get; set; }

        [SceneField]
        public Recorder? Sibling { get; set; }

        [SceneField]
        public List<SceneObject>? Many { get; set; }

        [SceneField]
        public SceneObject? Outside { get; set; }

        [SceneField]
        public float Speed { get; set; }

        public int Enables { get; private set; }

        protected override void OnEnabled() => Enables++;
    }
}
