/*
 * Plays the rig sandbox with its two character models, the runner and the enemy, and checks their
 * animation clips, their fall as ragdolls and the developer keys F and G. The constructor loads
 * the scene and runs one frame, after which both models can be found; the tests then step the
 * shared runtime and press keys through the shared script. A drop disables a model's animator,
 * takes the model from its parent and hands its bodies to physics, while G makes the bodies
 * kinematic again.
 */
using Hookline.Engine.Animation;
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Engine.Input;
using Hookline.Engine.Physics;
using Hookline.Hookline.Tests.Support;
using Hookline.Sandboxes;

namespace Hookline.Hookline.Tests.Sandboxes;

/// <summary>The rig sandbox played headless: both shipped rigs through their states, then ragdolls, and its F and G keys.</summary>
public sealed class RigSandboxTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly ScriptedInput _script = new();
    private readonly Runtime _runtime;

    public RigSandboxTests()
    {
        GameClock.TimeScale = 1f;
        SceneCatalog catalog = GameScenes.Build(ContentLibrary.Open(GameScenes.Types()));
        _runtime = new Runtime(catalog, new GameLog(toStandardOutput: false, capture: true)) { RethrowHookErrors = true, InputSource = _script };
        _runtime.LoadSceneNow("sandbox/rig");
        _runtime.RunFrame(Frame);
        // Both models are looked up once, before any drop: a dropped model has left its holder, so
        // Model would no longer find it there.
        Runner = Model("Runner");
        Enemy = Model("Enemy");
    }

    private SceneObject Runner { get; }

    private SceneObject Enemy { get; }

    [Fact]
    public void Both_rigs_play_every_state_then_fall_as_ragdolls_and_settle_on_the_floor()
    {
        SceneObject runner = Runner;
        SceneObject enemy = Enemy;
        var runnerClips = new HashSet<string>();
        var enemyClips = new HashSet<string>();
        // The sandbox itself ends this loop by dropping the runner, which disables its animator.
        // There is no frame limit, so a runner that is never dropped would hang the test.
        while (Animator(runner).Enabled)
        {
            _runtime.RunFrame(Frame);
            // A frame without a clip is recorded as "-", which is missing from the expected lists
            // and so fails the test.
            runnerClips.Add(Animator(runner).CurrentClip?.Name ?? "-");
            enemyClips.Add(Animator(enemy).CurrentClip?.Name ?? "-");
        }

        Assert.Equal(["runner/air", "runner/climb", "runner/climb-over", "runner/fall", "runner/idle", "runner/roll", "runner/run", "runner/throw"], runnerClips.Order());
        Assert.Equal(["enemy/idle", "enemy/run", "enemy/shoot"], enemyClips.Order());

        // Five simulated seconds for the bodies to come to rest.
        _runtime.RunFrames(5 * 60, Frame);
        foreach (SceneObject model in new[] { runner, enemy })
        {
            Assert.Null(model.Parent);
            var colliders = new List<Collider>();
            model.GetComponentsInChildren(colliders);
            // The lowest point of each collider may sink 0.03 below height 0, and may lie up to
            // 0.6 above it because parts can rest on one another.
            Assert.All(colliders, c => Assert.True(c.Enabled && c.Bounds.Min.Y > -0.03f && c.Bounds.Min.Y < 0.6f, $"{c.Object.Name} lies at {c.Bounds.Min.Y:0.000}"));
            var bodies = new List<RigidBody>();
            model.GetComponentsInChildren(bodies);
            Assert.All(bodies, b => Assert.True(!b.IsKinematic && b.Velocity.Length() < 0.1f, $"{b.Object.Name} still moves at {b.Velocity.Length():0.000}"));
        }
    }

    [Fact]
    public void F_drops_both_rigs_at_once_and_G_freezes_them_where_they_lie()
    {
        // One second in, both rigs are still animated, so it is the key and not the sandbox's own
        // schedule that drops them.
        _runtime.RunFrames(60, Frame);
        SceneObject[] models = [Runner, Enemy];
        _script.PressKey(Key.F);
        _runtime.RunFrames(20, Frame);

        var bodies = new List<RigidBody>();
        foreach (SceneObject model in models)
        {
            Assert.False(Animator(model).Enabled);
            Assert.Null(model.Parent);
            model.GetComponentsInChildren(bodies);
        }

        Assert.All(bodies, b => Assert.False(b.IsKinematic));
        // Being non-kinematic is not enough: at least one body must really be moving after 20
        // frames.
        Assert.Contains(bodies, b => b.Velocity.Length() > 0.2f);

        _script.PressKey(Key.G);
        _runtime.RunFrames(2, Frame);
        // The positions are taken two frames after the key, once the freeze is in force, and
        // matched to the bodies by index.
        var pose = bodies.ConvertAll(b => b.Transform.Position);
        _runtime.RunFrames(60, Frame);
        for (int i = 0; i < bodies.Count; i++)
        {
            Assert.True(bodies[i].IsKinematic);
            Assert.True(Vec3.Distance(pose[i], bodies[i].Transform.Position) < 1e-4f, $"{bodies[i].Object.Name} moved after G");
        }
    }

    [Fact]
    public void F_after_the_ragdolls_settle_leaves_every_shoe_and_limb_its_own_size()
    {
        var skins = new List<MeshRenderer>();
        Runner.GetComponentsInChildren(skins);
        Enemy.GetComponentsInChildren(skins);
        // The drawn sizes are recorded while the rigs are still animated and serve as the
        // reference for the whole test.
        var sizes = skins.ConvertAll(s => s.ModelMatrix.Scale());
        // 16 * 60 = 960 frames take the sandbox past its own drop and settling, so F arrives when
        // the models are already ragdolls.
        _runtime.RunFrames(16 * 60, Frame);

        _script.PressKey(Key.F);
        // Sizes are compared after each of the 120 frames, so a distortion that lasts a single
        // frame is caught too.
        for (int frame = 0; frame < 120; frame++)
        {
            _runtime.RunFrame(Frame);
            for (int i = 0; i < skins.Count; i++)
            {
                Vec3 size = skins[i].ModelMatrix.Scale();
                Assert.True(Vec3.Distance(size, sizes[i]) < 1e-4f, $"{skins[i].Object.Parent!.Name}'s skin is drawn {size} instead of {sizes[i]}");
            }
        }
    }

    public void Dispose()
    {
        _runtime.Dispose();
        GameClock.TimeScale = 1f;
    }

    private static Animator Animator(SceneObject model) => model.GetComponent<Animator>()!;

    // The showcase spawns its rig as a child on its first frame; a drop later makes the model a root of its own.
    private SceneObject Model(string showcase)
    {
        SceneObject holder = _runtime.Scene.FindObject(showcase)!;
        Assert.NotNull(holder.GetComponent<RigShowcase>());
        // Exactly one child is required, so that taking the first can't pick the wrong object.
        Assert.Single(holder.Children);
        return holder.Children[0];
    }
}
