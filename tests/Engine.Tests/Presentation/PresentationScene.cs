using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Presentation;

/// <summary>Builds a one-scene runtime for the presentation tests; dispose it to tear the scene down.</summary>
internal static class PresentationScene
{
    public static Runtime Start(Action<Scene> build)
    {
        var catalog = new SceneCatalog();
        catalog.Add("test/presentation", build);
        var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false)) { RethrowHookErrors = true };
        runtime.LoadSceneNow(0);
        return runtime;
    }
}
