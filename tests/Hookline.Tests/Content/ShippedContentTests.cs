/*
 * Loads each scene of the shipped catalog in turn on one shared runtime and runs a single frame of
 * it, with one log capturing the lines of them all.
 */
using Hookline.Engine.Content;
using Hookline.Engine.Core;

namespace Hookline.Hookline.Tests.Content;

public sealed class ShippedContentTests
{
    [Fact]
    public void EveryShippedScene_LoadsAndRunsAFrame_WithTheGamesTypes()
    {
        ContentLibrary library = ContentLibrary.Open(GameScenes.Types());
        SceneCatalog catalog = GameScenes.Build(library);
        var log = new GameLog(toStandardOutput: false, capture: true);
        using var runtime = new Runtime(catalog, log) { RethrowHookErrors = true };

        // Guards against an empty catalog, over which the loop would pass without checking
        // anything.
        Assert.Contains("sandbox/empty", catalog.Sources.Select(s => s.Name));
        foreach (ISceneSource scene in catalog.Sources)
        {
            runtime.LoadSceneNow(scene.Name);
            runtime.RunFrame(1f / 60f);
            Assert.Equal(scene.Name, runtime.Scene.Name);
        }

        // A rotating obstacle announces itself with "START" on its first frame, as it always has.
        Assert.DoesNotContain(log.Lines, static line => line != "START");
    }
}
