using Hookline.Engine.Animation;
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Effects;
using Hookline.Engine.Physics;
using Hookline.Game.Level;
using Hookline.Game.Player;
using Hookline.Game.Rope;

namespace Hookline.Hookline.Tests.Content;

/// <summary>The shipped runner template with the game's components, on a floor, with real physics.</summary>
public sealed class CharacterTemplateTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData("rigs/runner")]
    [InlineData("rigs/enemy")]
    [InlineData("characters/runner")]
    public void Shipped_rig_template_spawns_with_kinematic_bones_whose_colliders_are_off(string name)
    {
        using Runtime runtime = Start(out ContentLibrary library, out _);
        SceneObject copy = runtime.Scene.Spawn(library.LoadTemplate(name), new Vec3(0f, 0.02f, 0f), Quaternion.Identity);
        runtime.RunFrame(Frame);

        SceneObject model = copy.GetComponent<Animator>() is null ? copy.Find("Model")! : copy;
        Assert.NotNull(model.GetComponent<Animator>()!.Controller);
        var bodies = new List<RigidBody>();
        var bones = new List<Collider>();
        model.GetComponentsInChildren(bodies);
        model.GetComponentsInChildren(bones);
        Assert.Equal(HumanoidBones.All.Count, bodies.Count);
        Assert.All(bodies, b => Assert.True(b.IsKinematic && b.Mass >= 0.5f));
        Assert.All(bones, c => Assert.False(c.Enabled));
        Assert.Equal(name.EndsWith("enemy", StringComparison.Ordinal), model.Find("hips/spine/chest/upperArm.R/lowerArm.R/hand.R/gun") is not null);
    }

    [Fact]
    public void Runner_template_wires_the_players_components_to_its_own_model_and_bones()
    {
        using Runtime runtime = Start(out ContentLibrary library, out _);
        SceneObject runner = runtime.Scene.Spawn(library.LoadTemplate("characters/runner"), Vec3.Zero, Quaternion.Identity);
        Animator animator = runner.Find("Model")!.GetComponent<Animator>()!;

        PersMover mover = runner.GetComponent<PersMover>()!;
        Assert.True(mover.playerSpeed > 0f);
        Assert.Same(animator, mover._animator);
        Assert.Same(runner.GetComponent<TrailRenderer>(), mover._trail);
        Assert.Equal("effects/dust", mover._dust!.Name);
        Assert.Same(animator, runner.GetComponent<AnimationControl>()!._animator);
        Assert.Equal(new Vec3(0f, 180f, 0f), runner.GetComponent<PersRotate>()!._toForward);

        RagdollActivator ragdoll = runner.GetComponent<RagdollActivator>()!;
        var bodies = new List<RigidBody>();
        runner.Find("Model")!.GetComponentsInChildren(bodies);
        Assert.Same(animator, ragdoll._animator);
        Assert.Equal(bodies, ragdoll._bones);
        Assert.Equal(bodies.Count, ragdoll.boxes.Count + ragdoll.capsules.Count + ragdoll.spheres.Count);
        Assert.All(ragdoll._bones, b => Assert.Same(b.GetComponent<Collider>(), ragdoll.boxes.Concat<Collider>(ragdoll.capsules).Concat(ragdoll.spheres).Single(c => c.Object == b.Object)));
        Assert.NotNull(runner.Find("HandPos")!.GetComponent<HandPos>());
        Assert.False(runner.GetComponent<RagdollPlayer>()!.Enabled);
    }

    [Fact]
    public void Runner_stands_still_before_the_start_runs_along_plus_z_after_it_and_collapses_as_a_ragdoll()
    {
        using Runtime runtime = Start(out ContentLibrary library, out _);
        SceneObject runner = runtime.Scene.Spawn(library.LoadTemplate("characters/runner"), new Vec3(0f, 0.01f, 0f), Quaternion.CreateFromAxisAngle(VecMath.Up, MathF.PI));
        // Long enough for the body to fall asleep on the floor: starting must wake it, not drop it.
        runtime.RunFrames(150, Frame);
        Vec3 waiting = runner.Transform.Position;
        runtime.RunFrames(60, Frame);
        Assert.True(Vec3.Distance(waiting, runner.Transform.Position) < 0.02f, $"moved to {runner.Transform.Position} before the start");
        Assert.InRange(waiting.Y, -0.05f, 0.05f);

        runner.GetComponent<PersMover>()!.StartGameplay();
        runtime.RunFrames(60, Frame);
        Vec3 ran = runner.Transform.Position - waiting;
        Assert.True(ran.Z > 3f && MathF.Abs(ran.X) < 0.1f && MathF.Abs(ran.Y) < 0.1f, $"ran {ran} in a second");

        SceneObject model = runner.Find("Model")!;
        runner.GetComponent<RagdollActivator>()!.EnableRagdoll();
        Assert.Null(model.Parent);
        runtime.RunFrames(240, Frame);
        var colliders = new List<Collider>();
        model.GetComponentsInChildren(colliders);
        Assert.All(colliders, c => Assert.True(c.Enabled && c.Bounds.Min.Y > -0.03f && c.Bounds.Max.Y < 0.8f, $"{c.Object.Name} at {c.Bounds.Min.Y:0.00}..{c.Bounds.Max.Y:0.00}"));
    }

    private static Runtime Start(out ContentLibrary library, out SceneObject floor)
    {
        library = ContentLibrary.Open(GameScenes.Types());
        SceneObject made = null!;
        var catalog = new SceneCatalog();
        catalog.Add("character-test", scene =>
        {
            made = scene.CreateObject("Floor");
            made.Tag = "Ground";
            made.Transform.Position = new Vec3(0f, -0.5f, 10f);
            made.AddComponent<BoxCollider>().Size = new Vec3(6f, 1f, 40f);
            made.AddComponent<ColliderDisabled>();
        });
        var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false)) { RethrowHookErrors = true };
        runtime.LoadSceneNow(0);
        floor = made;
        return runtime;
    }
}
