/*
 * Spawns copies of a template, ends their lives and spawns again, to pin when the pool hands back
 * the same object and what a returned copy must have forgotten. Most tests follow one path: build
 * a template, start a world, spawn, change or destroy the copy, run a frame, spawn again and
 * compare by reference. Two others look at how many copies wait after a scene loads and at whether
 * a physics body repeats its fall. The private components at the end are the probes, holding hook
 * counts, arrays, a dictionary or a reference to another template. Flier also counts in static
 * members, so Reset must come before the spawns it measures.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Engine.Tests.Physics;
using Hookline.Engine.Tests.Support;

namespace Hookline.Engine.Tests.Loop;

/// <summary>Destroyed copies of a template come back from its pool, and behave as fresh ones.</summary>
public sealed class SpawnPoolTests
{
    /// <summary>
    /// Speed 3 and the filled Palette differ from Flier's own initialisers (1 and an empty list),
    /// so a copy showing them got them from the template. Tip refers to a child inside the
    /// template, which a copy has to replace with its own child.
    /// </summary>
    private static Template Hook() => Template.Build("pooled hook", root =>
    {
        var tip = new SceneObject("tip");
        tip.SetParent(root, keepWorldPose: false);
        tip.Transform.LocalPosition = new Vec3(0f, 0f, 0.5f);
        Flier flier = root.AddComponent<Flier>();
        flier.Speed = 3f;
        flier.Tip = tip.Transform;
        flier.Palette = [1, 2, 3];
    });

    [Fact]
    public void A_destroyed_copy_comes_back_as_a_fresh_one_with_its_hooks_run_again_and_nothing_of_its_last_life()
    {
        Template template = Hook();
        using var world = TestWorld.Start(_ => { });
        // The static counts are zeroed after the template is built and before the first spawn, so
        // the TotalCreates of 2 checked at the end stands for the two spawns.
        Flier.Reset();
        SceneObject first = world.Scene.Spawn(template, new Vec3(1f, 0f, 0f), Quaternion.Identity);
        Flier flier = first.GetComponent<Flier>()!;
        world.Frames(3);

        // A life that changes everything it can: fields, lists, pose, name, layer, a child's pose,
        // a pending scheduled run, a subscription, a delayed destroy.
        flier.Speed = 99f;
        flier.Palette.Add(4);
        List<int> palette = flier.Palette;
        first.Name = "renamed";
        first.Layer = 5;
        first.Find("tip")!.Transform.LocalPosition = new Vec3(7f, 7f, 7f);
        // The ping is due after 0.5 s and the destroy after 0.8 s, but DestroyNow ends this life
        // first, so both are still pending when the copy goes back.
        flier.Schedule(nameof(Flier.Ping), 0.5f);
        world.Scene.Destroy(first, 0.8f);
        world.Scene.DestroyNow(first);
        world.Frames(1);
        Assert.True(first.IsDestroyed);
        Assert.Equal(0, Flier.Subscribers);

        SceneObject second = world.Scene.Spawn(template, new Vec3(0f, 2f, 0f), Quaternion.Identity);
        Assert.Same(first, second);
        Assert.False(second.IsDestroyed);
        Assert.Same(flier, second.GetComponent<Flier>());
        // Speed is the template's 3, neither the 99 written above nor the initialiser's 1. The
        // counts are no scene fields, yet they are back at 0 too, as no frame has run since the
        // spawn.
        Assert.Equal((3f, 0, 0, 0), (flier.Speed, flier.Frames, flier.FirstFrames, flier.Pings));
        // The list itself is kept and refilled: it held 1, 2, 3, 4 when the first life ended and
        // holds 1, 2, 3 now.
        Assert.Same(palette, flier.Palette);
        Assert.Equal([1, 2, 3], flier.Palette);
        Assert.Same(second.Find("tip")!.Transform, flier.Tip);
        Assert.Equal(("pooled hook", 0), (second.Name, second.Layer));
        // The spawn point (0, 2, 0) plus the tip's local (0, 0, 0.5) gives this; a leftover (7, 7,
        // 7) would show here.
        Assert.Equal(new Vec3(0f, 2f, 0.5f), flier.Tip!.Position);
        // OnCreate has run twice on this object, but the instance count was cleared between the
        // lives and so reads 1.
        Assert.Equal(1, flier.Creates);
        Assert.Equal(1, Flier.Subscribers);

        // Run long enough to give the first life's ping and delayed destroy the chance to strike;
        // Pings staying at 0 shows that the schedule was dropped.
        world.Frames(90);
        Assert.Equal(1, flier.FirstFrames);
        Assert.Equal(90, flier.Frames);
        Assert.Equal(0, flier.Pings);
        Assert.False(second.IsDestroyed, "the first life's delayed destroy must not strike the second");
        Assert.Equal(2, Flier.TotalCreates);
        world.Scene.DestroyNow(second);
        Assert.Equal(0, Flier.Subscribers);
    }

    [Fact]
    public void A_copy_that_game_code_reshaped_is_let_go_and_the_next_spawn_is_new()
    {
        Template template = Hook();
        using var world = TestWorld.Start(_ => { });
        SceneObject first = world.Scene.Spawn(template, Vec3.Zero, Quaternion.Identity);
        // The extra component gives the copy a shape its template does not have, which rules it
        // out for reuse.
        first.AddComponent<Recorder>();
        world.Scene.Destroy(first);
        world.Frames(1);

        SceneObject second = world.Scene.Spawn(template, Vec3.Zero, Quaternion.Identity);

        Assert.NotSame(first, second);
        Assert.Null(second.GetComponent<Recorder>());
    }

    [Fact]
    public void A_reused_copy_gets_back_its_arrays_an_emptied_collection_and_values_holding_references()
    {
        // One array is filled and one empty in the template, so both restoring contents and going
        // back to nothing are covered.
        Template template = Template.Build("keeper", root =>
        {
            Keeper keeper = root.AddComponent<Keeper>();
            keeper.Steps = [1, 2, 3];
            keeper.Blank = [];
        });
        using var world = TestWorld.Start(_ => { });
        SceneObject first = world.Scene.Spawn(template, Vec3.Zero, Quaternion.Identity);
        Keeper keeper = first.GetComponent<Keeper>()!;
        int[] steps = keeper.Steps;
        Dictionary<int, int> seen = keeper.Seen;
        // Two ways to spoil an array: Steps is changed in place and must get its contents back,
        // while Blank is swapped for another array and must lose it.
        keeper.Steps[0] = 9;
        keeper.Blank = [5];
        keeper.Seen.Add(5, 5);
        keeper.Note = new Note { Text = "life one", Count = 3 };
        keeper.Count = 12;
        world.Scene.DestroyNow(first);
        world.Frames(1);

        SceneObject second = world.Scene.Spawn(template, Vec3.Zero, Quaternion.Identity);

        // The pool's own reason for refusing is the failure message. When this holds, keeper,
        // taken from the first life, is also the second's component, and the checks below rely on
        // that.
        Assert.True(first == second, world.Runtime.Pools.For(template).Refusal);
        Assert.Same(steps, keeper.Steps);
        Assert.Equal([1, 2, 3], keeper.Steps);
        Assert.Empty(keeper.Blank);
        // Seen has no setter, so the same dictionary has to be emptied rather than replaced.
        Assert.Same(seen, keeper.Seen);
        Assert.Empty(keeper.Seen);
        Assert.Equal((null, 0, 0), (keeper.Note.Text, keeper.Note.Count, keeper.Count));
        world.Scene.DestroyNow(second);
    }

    /// <summary>
    /// A Random moves on with each number drawn, so a reused copy would carry on the sequence of
    /// its last life instead of starting it again. The pool refuses such a template, and its reason
    /// names the type.
    /// </summary>
    [Fact]
    public void A_template_whose_component_keeps_an_object_of_its_own_is_copied_afresh_every_time()
    {
        Template template = Template.Build("dice", root => root.AddComponent<Dice>());
        using var world = TestWorld.Start(_ => { });
        SceneObject first = world.Scene.Spawn(template, Vec3.Zero, Quaternion.Identity);
        world.Scene.Destroy(first);
        world.Frames(1);

        SceneObject second = world.Scene.Spawn(template, Vec3.Zero, Quaternion.Identity);

        Assert.NotSame(first, second);
        Assert.Contains("Random", world.Runtime.Pools.For(template).Refusal, StringComparison.Ordinal);
    }

    [Fact]
    public void Loading_a_scene_readies_copies_of_the_templates_its_components_spawn_and_of_theirs()
    {
        // The references form a chain: thrower to hook, hook to spark. The scene names the hook
        // alone, so copies of the spark can be waiting only if loading follows the hook's own
        // fields.
        Template spark = Template.Build("spark", root => root.AddComponent<Recorder>());
        Template hook = Template.Build("hook with spark", root => root.AddComponent<Launcher>().Effect = spark);
        using var world = TestWorld.Start(scene => scene.CreateObject("thrower").AddComponent<Launcher>().Effect = hook);

        Assert.Equal(2, world.Runtime.Pools.For(hook).Waiting);
        Assert.Equal(2, world.Runtime.Pools.For(spark).Waiting);
        // Spawning takes one of the two waiting copies, leaving 1.
        SceneObject spawned = world.Scene.Spawn(hook, Vec3.Zero, Quaternion.Identity);
        Assert.Equal(1, world.Runtime.Pools.For(hook).Waiting);
        // A field holding a template still refers to that same template in the copy; it is not
        // cloned along with it.
        Assert.Same(spark, spawned.GetComponent<Launcher>()!.Effect);

        // A template spawned by code alone is listed for warming by hand.
        Template loose = Template.Build("loose", root => root.AddComponent<Recorder>());
        world.Scene.Warm(loose, 3);
        Assert.Equal(3, world.Runtime.Pools.For(loose).Waiting);
    }

    [Fact]
    public void A_reused_falling_body_falls_and_lands_exactly_as_its_first_life_did()
    {
        // The floor's top lies at y = 0 (centre -0.5, height 1), so a ball of radius 0.25 comes to
        // rest with its centre near 0.25, inside the 0.2 to 0.3 checked below.
        Template ball = Template.Build("ball", root =>
        {
            root.AddComponent<SphereCollider>().Radius = 0.25f;
            root.AddComponent<Engine.Physics.RigidBody>().Mass = 0.1f;
            root.AddComponent<ContactLog>();
        });
        using Runtime runtime = PhysicsScenes.Start(scene => PhysicsScenes.StaticBox(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(4f, 1f, 4f)));

        var lives = new List<(SceneObject Copy, List<Vec3> Path, int Begins)>();
        for (int life = 0; life < 3; life++)
        {
            SceneObject copy = runtime.Scene.Spawn(ball, new Vec3(0f, 2f, 0f), Quaternion.Identity);
            var path = new List<Vec3>();
            for (int i = 0; i < 50; i++)
            {
                PhysicsScenes.RunSteps(runtime, 1);
                path.Add(copy.Transform.Position);
            }

            // The contacts are counted before the destroy, because the log belongs to the copy and
            // is cleared when the next life reuses it.
            lives.Add((copy, path, copy.GetComponent<ContactLog>()!.OfKind(ContactLog.Kind.Begin).Count()));
            runtime.Scene.Destroy(copy);
            runtime.RunFrame(PhysicsScenes.Frame);
        }

        Assert.Same(lives[0].Copy, lives[2].Copy);
        Assert.Equal(1, lives[0].Begins);
        Assert.InRange(lives[0].Path[^1].Y, 0.2f, 0.3f);
        for (int life = 1; life < lives.Count; life++)
        {
            // Positions are compared exactly over all 50 steps, so any speed or contact state left
            // from an earlier life would show as a difference.
            Assert.Equal(lives[0].Path, lives[life].Path);
            Assert.Equal(1, lives[life].Begins);
        }
    }

    /// <summary>
    /// Records how often its hooks and Ping run. The instance counts belong to one life of a copy,
    /// while the static ones run across lives until Reset.
    /// </summary>
    private sealed class Flier : Component
    {
        private static int s_subscribers;

        private static event Action? Channel;

        public static int Subscribers => s_subscribers;

        public static int TotalCreates { get; private set; }

        [SceneField]
        public float Speed { get; set; } = 1f;

        [SceneField]
        public Transform? Tip { get; set; }

        [SceneField]
        public List<int> Palette { get; set; } = [];

        public int Creates { get; private set; }

        public int Frames { get; private set; }

        public int FirstFrames { get; private set; }

        public int Pings { get; private set; }

        public static void Reset()
        {
            s_subscribers = 0;
            TotalCreates = 0;
            Channel = null;
        }

        public void Ping() => Pings++;

        protected override void OnCreate()
        {
            Creates++;
            TotalCreates++;
        }

        protected override void OnEnabled()
        {
            Channel += Ping;
            // The count is read from the delegate itself, so a handler left behind by an earlier
            // life would raise it. Channel is null once the last handler is gone, which counts as
            // 0.
            s_subscribers = Channel?.GetInvocationList().Length ?? 0;
        }

        protected override void OnDisabled()
        {
            Channel -= Ping;
            s_subscribers = Channel?.GetInvocationList().Length ?? 0;
        }

        protected override void OnFirstFrame() => FirstFrames++;

        protected override void OnFrame() => Frames++;
    }

    /// <summary>
    /// A struct mixing a reference with a plain number, so resetting it has to clear both kinds.
    /// </summary>
    private struct Note
    {
        public string? Text;
        public int Count;
    }

    /// <summary>
    /// Steps and Blank are scene fields and return to the template's values. Seen, Note and Count
    /// are not, and return to what a new component starts with.
    /// </summary>
    private sealed class Keeper : Component
    {
        [SceneField]
        public int[] Steps { get; set; } = [];

        [SceneField]
        public int[] Blank { get; set; } = [];

        public Dictionary<int, int> Seen { get; } = [];

        public Note Note { get; set; }

        public int Count { get; set; }
    }

    private sealed class Dice : Component
    {
        private readonly Random _random = new(7);

        public int Roll() => _random.Next(6);
    }

    private sealed class Launcher : Component
    {
        [SceneField]
        public Template? Effect { get; set; }
    }
}
