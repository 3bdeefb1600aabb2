/*
 * Builds scenes from YAML files in a ContentFolder and checks the resulting objects against what
 * was written. The constructor writes the sound scene together with the template and the asset it
 * names; tests that need other scenes add files before loading. Load registers the scenes, loads
 * one and hands the Runtime to the test. Two tests read the sound scene, one for plain values and
 * one for references, and the rest cover hooks, the listing of scenes and component types
 * registered late.
 */
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Tests.Content.Probes;

namespace Hookline.Engine.Tests.Content;

public sealed class SceneFileTests : IDisposable
{
    /// <summary>
    /// References point both backwards and forwards: Level's Route and Rope's Group name Player,
    /// which comes later in the file, so they can only be resolved once all objects are known. The
    /// names bits/spark and warm must match the files the constructor writes.
    /// </summary>
    private const string SoundScene = """
        # Every value kind and every reference kind, with children and transforms.
        objects:
          - name: Level
            tag: Ground
            layer: 3
            position: [1, 2, 3]
            rotation: [0, 90, 0]
            scale: [2, 2, 2]
            components:
              - KindsProbe:
                  Count: -7
                  Speed: 2.5
                  Precise: 1e-3
                  Small: 255
                  Flag: true
                  Label: "hello: world"
                  Mode: Swing
                  Offset: [0.5, -1]
                  Direction: [0, 0, 1]
                  Turn: [30, 0, 0]
                  Tint: "#FF800040"
                  Steps: [1, 2, 3]
                  Weights: [0.25, 0.75]
                  Route:
                    - { At: [1, 0, 0], Wait: 0.5 }
                    - At: [2, 0, 0]
                      Beside: { object: Player }
                  Lives: 3
                  Enabled: false
            children:
              - name: Hook
                active: false
                components:
                  - HookProbe
              - name: Rope
                components:
                  - LinkProbe:
                      Target: { object: Level/Hook }
                      Anchor: { object: Level }
                      Kinds: { object: Level }
                      AnyComponent: { object: Level/Hook, component: HookProbe }
                      Spawns: { template: bits/spark }
                      Look: { asset: warm }
                      Group: [{ object: Level }, { object: Level/Rope }, { object: Player }]
                      Looks: [{ asset: warm }, null]
          - name: Player
            tag: Player
            components:
              - Hookline.Engine.Tests.Content.Probes.Left.Twin
        """;

    private readonly ContentFolder _content = new();

    /// <summary>
    /// Runs before each test, as xUnit makes a new instance for each one, so "sound" is present
    /// even in tests that write their own scenes.
    /// </summary>
    public SceneFileTests()
    {
        _content
            .Write("scenes/sound.yaml", SoundScene)
            .Write("templates/bits/spark.yaml", "components:\n  - HookProbe\n")
            .Write("tints/warm.yaml", "Colour: \"#FFCC00\"\nStrength: 0.5\nLabels: [sun, fire]\n");
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void SoundScene_SetsEveryValueKind_AsWritten()
    {
        using Runtime runtime = Load("sound");
        SceneObject level = runtime.Scene.FindObject("Level")!;
        KindsProbe kinds = level.GetComponent<KindsProbe>()!;

        Assert.Equal(("Ground", 3), (level.Tag, level.Layer));
        Assert.Equal(new Vec3(1, 2, 3), level.Transform.LocalPosition);
        // The rotation is checked by its effect: turning 90 degrees about Y must bring forward
        // round to +X.
        Assert.True(VecMath.Equal(new Vec3(1, 0, 0), level.Transform.Forward), $"forward {level.Transform.Forward}");
        Assert.Equal(new Vec3(2, 2, 2), level.Transform.LocalScale);
        Assert.Equal((-7, 2.5f, 1e-3, (byte)255, true), (kinds.Count, kinds.Speed, kinds.Precise, kinds.Small, kinds.Flag));
        Assert.Equal(("hello: world", ProbeMode.Swing), (kinds.Label, kinds.Mode));
        Assert.Equal((new Vec2(0.5f, -1f), Vec3.UnitZ), (kinds.Offset, kinds.Direction));
        // The file gives three angles for a quaternion field, so they must go through the same
        // conversion as Euler.ToRotation.
        Assert.Equal(Euler.ToRotation(new Vec3(30, 0, 0)), kinds.Turn);
        // The hex pairs of "#FF800040" are FF = 255, 80 = 128, 00 = 0 and 40 = 64.
        Assert.Equal(Colour.FromBytes(255, 128, 0, 64), kinds.Tint);
        Assert.Equal([1, 2, 3], kinds.Steps);
        Assert.Equal([0.25f, 0.75f], kinds.Weights);
        // Comparing the structs covers the fields an entry leaves out: the first has no Beside and
        // must hold null, the second has no Wait and must hold 0.
        Assert.Equal([new Waypoint { At = Vec3.UnitX, Wait = 0.5f }, new Waypoint { At = new Vec3(2, 0, 0), Beside = runtime.Scene.FindObject("Player") }], kinds.Route);
        Assert.Equal(3, kinds.Lives);
        Assert.False(kinds.Enabled);
        Assert.False(level.Find("Hook")!.ActiveSelf);
        // Rope writes no tag, so this is the default.
        Assert.Equal("Untagged", level.Find("Rope")!.Tag);
        // IsType wants the exact type, so a component called Twin from another namespace would
        // fail here.
        Assert.IsType<Probes.Left.Twin>(Assert.Single(runtime.Scene.FindObject("Player")!.Components));
    }

    [Fact]
    public void SoundScene_PointsEveryReferenceKind_AtTheNamedTarget()
    {
        using Runtime runtime = Load("sound");
        SceneObject level = runtime.Scene.FindObject("Level")!;
        SceneObject hook = level.Find("Hook")!;
        SceneObject rope = level.Find("Rope")!;
        LinkProbe link = rope.GetComponent<LinkProbe>()!;

        // Same, not Equal: a reference must lead to the very object in this scene and not to one
        // that looks like it.
        Assert.Same(hook, link.Target);
        // "{ object: Level }" is written for both Anchor and Kinds, and the field's type decides
        // what it yields: the object's transform here, its KindsProbe below. AnyComponent has too
        // wide a type for that, so the file names the component as well.
        Assert.Same(level.Transform, link.Anchor);
        Assert.Same(level.GetComponent<KindsProbe>(), link.Kinds);
        Assert.Same(hook.GetComponent<HookProbe>(), link.AnyComponent);
        Assert.Equal([level, rope, runtime.Scene.FindObject("Player")!], link.Group);

        // Loading the template again must give the instance the field already holds. Its file
        // writes no name, so the prototype is called "spark" after the last part of "bits/spark",
        // and it belongs to no scene.
        Assert.Same(_content.Library.LoadTemplate("bits/spark"), link.Spawns);
        Assert.Equal("spark", link.Spawns!.Prototype.Name);
        Assert.Null(link.Spawns.Prototype.Scene);

        Tint warm = _content.Library.LoadAsset<Tint>("warm");
        Assert.Same(warm, link.Look);
        // A null written in a list keeps its place as an entry and is not dropped.
        Assert.Equal([warm, null], link.Looks);
        Assert.Equal((Colour.FromBytes(255, 204, 0), 0.5f), (warm.Colour, warm.Strength));
        Assert.Equal(["sun", "fire"], warm.Labels);
    }

    [Fact]
    public void SceneLoad_RunsHooksOnlyForActiveObjects_AfterTheWholeFileIsBuilt()
    {
        // Runs is static and keeps what earlier tests recorded, so it is cleared before the load.
        HookProbe.Runs.Clear();
        _content.Write("scenes/hooks.yaml", """
            objects:
              - name: A
                components: [HookProbe]
              - name: B
                active: false
                components: [HookProbe]
            """);
        using Runtime runtime = Load("hooks");
        runtime.RunFrame(1f / 60f);

        // B is inactive, so its probe records nothing, not even create. The frame entry comes from
        // the single RunFrame above.
        Assert.Equal(["A.create", "A.enable", "A.frame"], HookProbe.Runs);
    }

    [Fact]
    public void ListedScenes_AreRegisteredInOrdinalOrder_WithNestedNames()
    {
        _content
            .Write("scenes/sandbox/rope.yaml", "objects: []\n")
            .Write("scenes/game.yaml", "objects: []\n")
            .Write("scenes/sandbox/empty.yaml", "objects: []\n")
            .Write("scenes/notes.txt", "not a scene");
        var catalog = new SceneCatalog();
        _content.Library.RegisterScenes(catalog);

        // The files were written out of order, so this order comes from the library. "sound" is
        // the constructor's scene, notes.txt is passed over, and a subfolder becomes part of the
        // name with a forward slash.
        Assert.Equal(["game", "sandbox/empty", "sandbox/rope", "sound"], catalog.Sources.Select(s => s.Name));
    }

    [Fact]
    public void Components_of_an_assembly_registered_after_the_library_opened_are_found()
    {
        // The library starts indexing component names on a worker as it opens; an assembly added
        // meanwhile must not be lost to an index that was being built without it.
        string root = Path.Combine(_content.Root, "late");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "probe.yaml"), "objects:\n  - name: A\n    components:\n      - KindsProbe\n");
        // The outcome may depend on how the worker's timing falls, so the sequence is tried 20
        // times, each with new types and a new library. Registering the assembly before making the
        // library would leave the case untested.
        for (int i = 0; i < 20; i++)
        {
            var types = new ContentTypes();
            var library = new ContentLibrary(root, types);
            types.RegisterAssembly(typeof(KindsProbe).Assembly);
            var catalog = new SceneCatalog();
            library.RegisterScenes(catalog);
            using var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false)) { RethrowHookErrors = true };
            runtime.LoadSceneNow("probe");
            Assert.NotNull(Assert.Single(runtime.Scene.Roots).GetComponent<KindsProbe>());
        }
    }

    /// <summary>
    /// The scene's file must be written before this call, because the catalog is filled here. The
    /// caller owns the returned runtime and must dispose it.
    /// </summary>
    private Runtime Load(string scene)
    {
        var catalog = new SceneCatalog();
        _content.Library.RegisterScenes(catalog);
        var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false)) { RethrowHookErrors = true };
        runtime.LoadSceneNow(scene);
        return runtime;
    }
}
