/*
 * Spawns the shipped runner and enemy templates on a simple floor and checks first how they are
 * wired, then how the runner moves under physics. Each test calls Start, which loads a scene
 * holding one Floor piece and returns a runtime for the test to dispose, with the library that the
 * templates come from. The tests then step the runtime by hand. The moving ones let the runner
 * settle, call StartGameplay, and only then steer or measure it. Extra ground comes from the same
 * Floor helper, so it carries the same tag and components as the first piece.
 */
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
    /// <summary>
    /// Seconds per step, so 60 frames make one simulated second and 150 make 2.5.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData("rigs/runner")]
    [InlineData("rigs/enemy")]
    [InlineData("characters/runner")]
    public void Shipped_rig_template_spawns_with_kinematic_bones_whose_colliders_are_off(string name)
    {
        using Runtime runtime = Start(out ContentLibrary library, out _);
        // The floor's top lies at y 0 (centre -0.5 plus half its height of 1), so the copy starts
        // 0.02 above it and does not overlap it.
        SceneObject copy = runtime.Scene.Spawn(library.LoadTemplate(name), new Vec3(0f, 0.02f, 0f), Quaternion.Identity);
        runtime.RunFrame(Frame);

        // The Animator may sit on the template's root or on its child "Model"; the bones are
        // searched from whichever object holds it.
        SceneObject model = copy.GetComponent<Animator>() is null ? copy.Find("Model")! : copy;
        Assert.NotNull(model.GetComponent<Animator>()!.Controller);
        var bodies = new List<RigidBody>();
        var bones = new List<Collider>();
        model.GetComponentsInChildren(bodies);
        model.GetComponentsInChildren(bones);
        // One body for each entry of HumanoidBones.All, so a missing bone body fails and so does
        // an extra one.
        Assert.Equal(HumanoidBones.All.Count, bodies.Count);
        Assert.All(bodies, b => Assert.True(b.IsKinematic && b.Mass >= 0.5f));
        Assert.All(bones, c => Assert.False(c.Enabled));
        // Compares two booleans, so an enemy rig without the gun fails and a runner with one fails
        // as well.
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
        // Same compares references: a field still pointing at another model's animator would fail
        // here, even if the two were alike.
        Assert.Same(animator, mover._animator);
        Assert.Same(runner.GetComponent<TrailRenderer>(), mover._trail);
        Assert.Equal("effects/dust", mover._dust!.Name);
        Assert.Same(animator, runner.GetComponent<AnimationControl>()!._animator);
        Assert.Equal(new Vec3(0f, 180f, 0f), runner.GetComponent<PersRotate>()!._toForward);

        RagdollActivator ragdoll = runner.GetComponent<RagdollActivator>()!;
        var bodies = new List<RigidBody>();
        runner.Find("Model")!.GetComponentsInChildren(bodies);
        Assert.Same(animator, ragdoll._animator);
        // The order counts too: _bones must list the bodies as GetComponentsInChildren walks the
        // model.
        Assert.Equal(bodies, ragdoll._bones);
        Assert.Equal(bodies.Count, ragdoll.boxes.Count + ragdoll.capsules.Count + ragdoll.spheres.Count);
        // Single throws unless exactly one listed collider sits on the bone's object. Together
        // with the matching totals above, this leaves no room for a bone that is missing, listed
        // twice or foreign to the model.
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
        // Taken after 2.5 seconds, so the first 0.01 drop onto the floor does not count as drift
        // in the next second.
        Vec3 waiting = runner.Transform.Position;
        runtime.RunFrames(60, Frame);
        Assert.True(Vec3.Distance(waiting, runner.Transform.Position) < 0.02f, $"moved to {runner.Transform.Position} before the start");
        Assert.InRange(waiting.Y, -0.05f, 0.05f);

        runner.GetComponent<PersMover>()!.StartGameplay();
        runtime.RunFrames(60, Frame);
        // The run lasts 60 frames, one second, so the distance along z is also the average speed:
        // more than 3 units a second.
        Vec3 ran = runner.Transform.Position - waiting;
        Assert.True(ran.Z > 3f && MathF.Abs(ran.X) < 0.1f && MathF.Abs(ran.Y) < 0.1f, $"ran {ran} in a second");

        // Found before the collapse, because EnableRagdoll detaches the model and the runner's
        // children no longer include it.
        SceneObject model = runner.Find("Model")!;
        runner.GetComponent<RagdollActivator>()!.EnableRagdoll();
        Assert.Null(model.Parent);
        runtime.RunFrames(240, Frame);
        var colliders = new List<Collider>();
        model.GetComponentsInChildren(colliders);
        // After four seconds each bone must have its collider on, lie no deeper than 0.03 below
        // the floor's top at y 0, and reach no higher than 0.8, which a standing figure would
        // exceed.
        Assert.All(colliders, c => Assert.True(c.Enabled && c.Bounds.Min.Y > -0.03f && c.Bounds.Max.Y < 0.8f, $"{c.Object.Name} at {c.Bounds.Min.Y:0.00}..{c.Bounds.Max.Y:0.00}"));
    }

    [Fact]
    public void Runner_flies_to_the_landing_point_on_the_next_floor_lands_and_falls_off_its_end()
    {
        using Runtime runtime = Start(out ContentLibrary library, out SceneObject first);
        // The first floor ends at z 30 (centre 10 plus half of 40). This one spans z 36 to 44 with
        // its top at y 1, which leaves a gap of 6.
        SceneObject next = Floor(runtime.Scene, "Next", new Vec3(0f, 0.5f, 40f), new Vec3(6f, 1f, 8f));
        SceneObject runner = runtime.Scene.Spawn(library.LoadTemplate("characters/runner"), new Vec3(0f, 0.01f, 24f), Quaternion.CreateFromAxisAngle(VecMath.Up, MathF.PI));
        PersMover mover = runner.GetComponent<PersMover>()!;
        runtime.RunFrames(30, Frame);
        mover.StartGameplay();
        runtime.RunFrames(10, Frame);

        // A throw across the gap to a floor one unit higher: it flies there and lands on it.
        var landing = new Vec3(0.5f, 1f, 40f);
        mover.TeleportPers(landing);
        // Stops at the first touch of the next floor. The cap of 150 frames makes a runner that
        // never arrives fail the checks below instead of looping forever.
        for (int i = 0; i < 150 && mover.tempCollisionObj != next; i++)
        {
            runtime.RunFrame(Frame);
        }

        Assert.Same(next, mover.tempCollisionObj);
        Assert.False(mover.isFly);
        Assert.True(Vec3.Distance(landing, runner.Transform.Position) < 1.5f, $"landed at {runner.Transform.Position}");
        Assert.InRange(runner.Transform.Position.Y, 0.95f, 1.1f);
        Assert.False(first.GetComponent<BoxCollider>()!.Enabled, "a ground piece left behind stops colliding");

        // It runs on to the end of that floor (z 44) and falls off it.
        runtime.RunFrames(60, Frame);
        // Height is sampled when the runner should already be past the edge. Losing 0.2 in the
        // next 6 frames, a tenth of a second, means falling at more than 2 units a second on
        // average.
        float y = runner.Transform.Position.Y;
        runtime.RunFrames(6, Frame);
        Assert.True(runner.Transform.Position.Z > 44f && mover.isFall, $"at {runner.Transform.Position}, falling {mover.isFall}");
        Assert.True(runner.Transform.Position.Y < y - 0.2f, "it falls");
    }

    [Fact]
    public void Runner_climbs_a_wall_across_its_way_and_runs_on_along_its_top()
    {
        using Runtime runtime = Start(out ContentLibrary library, out _);
        // Spans z 30 to 34 with its top at y 2, so its front stands exactly where the first floor
        // ends.
        SceneObject wall = Floor(runtime.Scene, "Wall", new Vec3(0f, 1f, 32f), new Vec3(6f, 2f, 4f));
        SceneObject runner = runtime.Scene.Spawn(library.LoadTemplate("characters/runner"), new Vec3(0f, 0.01f, 26f), Quaternion.CreateFromAxisAngle(VecMath.Up, MathF.PI));
        PersMover mover = runner.GetComponent<PersMover>()!;
        runtime.RunFrames(30, Frame);
        mover.StartGameplay();

        // Remembers a climb seen in any frame, since the loop goes on after it, until the runner
        // is 0.6 past the wall's front at z 30.
        bool climbed = false;
        // Up the front at the climb speed, then along the top edge until it stands on the top.
        for (int i = 0; i < 300 && !(climbed && runner.Transform.Position.Z > 30.6f); i++)
        {
            runtime.RunFrame(Frame);
            climbed |= mover.isClimb;
        }

        Assert.True(climbed, "the wall is climbed");
        Assert.True(runner.Transform.Position.Z > 30.6f, $"at {runner.Transform.Position}");
        Assert.InRange(runner.Transform.Position.Y, 1.95f, 2.1f);
        Assert.Same(wall, mover.tempCollisionObj);
    }

    private static SceneObject Floor(Scene scene, string name, Vec3 centre, Vec3 size)
    {
        // The centre is the middle of the box, so the walking surface is at centre.Y plus half of
        // size.Y. The collider must be added before ColliderDisabled, whose list is filled by
        // looking it up on the same object.
        SceneObject floor = scene.CreateObject(name);
        floor.Tag = "Ground";
        floor.Transform.Position = centre;
        floor.AddComponent<BoxCollider>().Size = size;
        floor.AddComponent<ColliderDisabled>().colls = [floor.GetComponent<BoxCollider>()!];
        return floor;
    }

    private static Runtime Start(out ContentLibrary library, out SceneObject floor)
    {
        library = ContentLibrary.Open(GameScenes.Types());
        // A lambda cannot capture an out parameter, so the floor passes through this local. It is
        // set only when LoadSceneNow runs the builder, which is why floor is assigned after the
        // load.
        SceneObject made = null!;
        var catalog = new SceneCatalog();
        catalog.Add("character-test", scene => made = Floor(scene, "Floor", new Vec3(0f, -0.5f, 10f), new Vec3(6f, 1f, 40f)));
        var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false)) { RethrowHookErrors = true };
        runtime.LoadSceneNow(0);
        floor = made;
        return runtime;
    }
}
