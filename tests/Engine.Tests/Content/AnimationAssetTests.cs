using Hookline.Engine.Animation;
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Tests.Animation;
using Hookline.Engine.Tests.Content.Probes;

namespace Hookline.Engine.Tests.Content;

/// <summary>Scene and template files set animator controllers by name, through the animation library's own reader.</summary>
public sealed class AnimationAssetTests : IDisposable
{
    private const string Clip = "length: 1\nwrap: loop\ntracks:\n  arm:\n    rotation: { 0.0: [0, 0, 0], 1.0: [40, 0, 0] }\n";

    private readonly ContentFolder _content = new();
    private readonly ContentLibrary _library;

    public AnimationAssetTests()
    {
        ContentTypes types = new ContentTypes()
            .RegisterAssembly(typeof(KindsProbe).Assembly)
            .RegisterAssetLoader(AnimationLibrary.ControllerFolder, AnimationLibrary.ControllerFor)
            .RegisterAssetLoader(AnimationLibrary.ClipFolder, AnimationLibrary.ClipFor);
        _library = new ContentLibrary(_content.Root, types);
        _content
            .Write("clips/wave.yaml", Clip)
            .Write("animators/waver.yaml", "parameter: state\nclips: { 0: wave }\n")
            .Write("animators/broken.yaml", "parameter: state\nclips: { 0: nowhere }\n");
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Scene_file_animator_gets_the_named_controller_shared_with_templates_and_plays_it()
    {
        _content
            .Write("templates/waver.yaml", "components:\n  - Animator: { Controller: { asset: waver } }\nchildren:\n  - name: arm\n")
            .Write("scenes/rig.yaml", """
                objects:
                  - name: Rig
                    components:
                      - Animator: { Controller: { asset: waver } }
                    children:
                      - name: arm
                """);
        var catalog = new SceneCatalog();
        _library.RegisterScenes(catalog);
        using var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false)) { RethrowHookErrors = true };
        runtime.LoadSceneNow("rig");

        SceneObject rig = runtime.Scene.FindObject("Rig")!;
        Animator animator = rig.GetComponent<Animator>()!;
        Assert.Equal("waver", animator.Controller!.Name);
        Assert.Same(animator.Controller, _library.LoadAsset<AnimatorController>("waver"));
        Assert.Same(animator.Controller, _library.LoadTemplate("waver").Prototype.GetComponent<Animator>()!.Controller);
        Assert.Same(animator.Controller.Choices[0].Clip, _library.LoadAsset<AnimationClip>("wave"));

        for (int i = 0; i < 30; i++)
        {
            runtime.RunFrame(1f / 60f);
        }

        Assert.True(AnimationScene.AngleBetween(Quaternion.Identity, rig.Find("arm")!.Transform.LocalRotation) > 5f, "the clip turns the arm");
    }

    [Fact]
    public void Clip_track_naming_a_bone_the_rig_lacks_stops_the_file_at_the_animator_naming_the_clip()
    {
        _content.Write("scenes/bad.yaml", "objects:\n  - name: Rig\n    children:\n      - name: Model\n        components:\n          - Animator: { Controller: { asset: waver } }\n        children:\n          - name: leg\n");
        var catalog = new SceneCatalog();
        _library.RegisterScenes(catalog);
        using var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false));

        ContentException e = Assert.Throws<ContentException>(() => runtime.LoadSceneNow("bad"));

        Assert.Equal("content/scenes/bad.yaml:6: Animator: clip 'wave' animates 'arm', which is not an object below 'Model'", e.Message);
        Assert.Empty(runtime.Scene.Roots);
    }

    [Fact]
    public void Animation_file_faults_name_the_file_by_its_content_path_and_refuse_aliases()
    {
        _content.Write("clips/alias.yaml", "length: &l 1\nwrap: loop\ntracks: {}\n");

        ContentException e = Assert.Throws<ContentException>(() => _library.LoadAsset<AnimationClip>("alias"));

        Assert.Equal("content/clips/alias.yaml:1: anchors and aliases (&name, *name) are not supported; write the value out", e.Message);
    }

    [Theory]
    [InlineData("nope", "content/scenes/bad.yaml:5: dangling reference: no AnimatorController 'nope' (content/animators/nope.yaml)", "")]
    [InlineData("../scenes/bad", "content/scenes/bad.yaml:5: '../scenes/bad' is not a name inside the content folder", "")]
    [InlineData("broken", "content/scenes/bad.yaml:5: AnimatorController 'broken': ", "animators/broken.yaml:2: ")]
    public void Bad_controller_name_stops_the_scene_at_the_line_that_names_it(string name, string message, string inner)
    {
        _content.Write("scenes/bad.yaml", $"objects:\n  - name: Rig\n    components:\n      - Animator:\n          Controller: {{ asset: \"{name}\" }}\n");
        var catalog = new SceneCatalog();
        _library.RegisterScenes(catalog);
        using var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false));

        ContentException e = Assert.Throws<ContentException>(() => runtime.LoadSceneNow("bad"));

        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
        Assert.Contains(inner, e.Message, StringComparison.Ordinal);
        Assert.Empty(runtime.Scene.Roots);
    }
}
