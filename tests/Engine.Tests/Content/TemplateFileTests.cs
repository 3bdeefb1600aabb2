/*
 * Loads a template file, spawns it twice and checks each copy. References to the template's own
 * objects must lead into the same copy, values must carry over, and the asset must stay one shared
 * instance. The prototype is checked last, to show that spawning left it outside any scene with
 * its own references intact.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Tests.Content.Probes;

namespace Hookline.Engine.Tests.Content;

public sealed class TemplateFileTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void TemplateSpawnedTwice_PointsReferencesIntoEachCopy_AndKeepsSharedAssets()
    {
        _content
            .Write("tints/cold.yaml", "Strength: 2\n")
            .Write("templates/hook.yaml", """
                name: Hook
                tag: Hook
                components:
                  - LinkProbe:
                      Target: { object: Hook/Tip }
                      Anchor: { object: Hook/Tip }
                      Kinds: { object: Hook/Tip }
                      Group: [{ object: Hook }, { object: Hook/Tip }]
                      Look: { asset: cold }
                children:
                  - name: Tip
                    position: [0, 0, 1]
                    components:
                      - KindsProbe: { Count: 4, Steps: [1, 2], Route: [{ At: [0, 1, 0], Beside: { object: Hook } }] }
                """)
            .Write("scenes/empty.yaml", "objects: []\n");
        var catalog = new SceneCatalog();
        _content.Library.RegisterScenes(catalog);
        using var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false)) { RethrowHookErrors = true };
        // Spawn needs a running scene, so an empty one is loaded first.
        runtime.LoadSceneNow("empty");
        Template template = _content.Library.LoadTemplate("hook");

        SceneObject first = runtime.Scene.Spawn(template, new Vec3(5, 0, 0), Quaternion.Identity);
        SceneObject second = runtime.Scene.Spawn(template, new Vec3(-5, 0, 0), Quaternion.Identity);

        foreach (SceneObject copy in new[] { first, second })
        {
            SceneObject tip = copy.Find("Tip")!;
            LinkProbe link = copy.GetComponent<LinkProbe>()!;
            Assert.Same(runtime.Scene, copy.Scene);
            Assert.Equal("Hook", copy.Tag);
            // The prototype and both copies each have a Tip, so a check by name would not show
            // whose it is; Same does.
            Assert.Same(tip, link.Target);
            Assert.Same(tip.Transform, link.Anchor);
            Assert.Same(tip.GetComponent<KindsProbe>(), link.Kinds);
            Assert.Equal([copy, tip], link.Group);
            Assert.Same(_content.Library.LoadAsset<Tint>("cold"), link.Look);
            Assert.Equal(4, tip.GetComponent<KindsProbe>()!.Count);
            // This reference sits in a struct inside a list, so redirecting must reach into nested
            // data and not just a component's own fields.
            Assert.Same(copy, tip.GetComponent<KindsProbe>()!.Route[0].Beside);
        }

        // Each copy needs its own list, or a change to one copy's Steps would show in the other.
        Assert.NotSame(first.Find("Tip")!.GetComponent<KindsProbe>()!.Steps, second.Find("Tip")!.GetComponent<KindsProbe>()!.Steps);
        // The spawn point (-5, 0, 0) plus Tip's local (0, 0, 1), with no rotation, gives (-5, 0,
        // 1).
        Assert.Equal(new Vec3(-5, 0, 1), second.Find("Tip")!.Transform.Position);
        Assert.Null(template.Prototype.Scene);
        // The prototype's Target must still be its own Tip; if spawning redirected it, later
        // copies would start from a wrong reference.
        Assert.Same(template.Prototype.Find("Tip"), template.Prototype.GetComponent<LinkProbe>()!.Target);
    }
}
