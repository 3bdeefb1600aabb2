/*
 * Checks what happens to a running scene when another load is asked for: a faulty file must leave
 * the old scene in place, and a file changed on disk must be read again. Both tests load their
 * first scene with LoadSceneNow, then call LoadScene and run frames before looking at the result.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Tests.Content.Probes;

namespace Hookline.Engine.Tests.Content;

public sealed class SceneReloadTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void BadSceneFile_LeavesThePreviousSceneRunning_AndNothingOfItRuns()
    {
        // The bad file is sound up to its last line, so a loader that built as it read would have
        // brought "Early" to life before finding the fault.
        _content
            .Write("scenes/good.yaml", "objects:\n  - name: Keeper\n    components: [HookProbe]\n")
            .Write("scenes/bad.yaml", """
                objects:
                  - name: Early
                    components: [HookProbe]
                  - name: Late
                    components:
                      - HookProbe
                      - LinkProbe: { Target: { object: Missing } }
                """);
        var catalog = new SceneCatalog();
        _content.Library.RegisterScenes(catalog);
        var log = new GameLog(toStandardOutput: false, capture: true);
        using var runtime = new Runtime(catalog, log);
        HookProbe.Runs.Clear();
        runtime.LoadSceneNow("good");
        runtime.RunFrame(1f / 60f);

        runtime.LoadScene("bad");
        runtime.RunFrames(3);

        Assert.Equal("good", runtime.Scene.Name);
        SceneObject keeper = Assert.Single(runtime.Scene.Roots);
        Assert.Equal("Keeper", keeper.Name);
        Assert.True(keeper.GetComponent<HookProbe>()!.IsActiveAndEnabled);
        // Four frames have run by now, but HookProbe records a frame once per object name. A
        // second Keeper.create would mean the old scene had been rebuilt, and any Early entry that
        // part of the bad file had run.
        Assert.Equal(["Keeper.create", "Keeper.enable", "Keeper.frame"], HookProbe.Runs);
        // The dangling reference is on the seventh line of bad.yaml, so adding or removing lines
        // there changes the expected text.
        Assert.Contains(log.Lines, l => l == "scene 'bad' could not be loaded: content/scenes/bad.yaml:7: dangling reference 'Missing': the top level has no object named 'Missing'");
    }

    [Fact]
    public void SceneFile_EditedBetweenLoads_LoadsTheNewContent()
    {
        _content.Write("scenes/a.yaml", "objects:\n  - name: First\n");
        var catalog = new SceneCatalog();
        _content.Library.RegisterScenes(catalog);
        using var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false));
        runtime.LoadSceneNow("a");

        // The catalog is not filled again after this write, so the test passes only if the file is
        // read at each load and not kept from registration.
        _content.Write("scenes/a.yaml", "objects:\n  - name: Second\n");
        runtime.LoadScene("a");
        runtime.RunFrame(1f / 60f);

        Assert.Equal("Second", Assert.Single(runtime.Scene.Roots).Name);
    }
}
