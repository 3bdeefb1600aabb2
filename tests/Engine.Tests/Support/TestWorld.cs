using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Support;

/// <summary>A headless runtime over scenes built in code, with the log captured and hook errors rethrown.</summary>
public sealed class TestWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private TestWorld(SceneCatalog catalog)
    {
        Runtime = new Runtime(catalog, new GameLog(toStandardOutput: false, capture: true)) { RethrowHookErrors = true };
        GameClock.TimeScale = 1f;
    }

    public Runtime Runtime { get; }

    public Scene Scene => Runtime.Scene;

    /// <summary>A world whose scenes are the given builders, in index order; the first is loaded.</summary>
    public static TestWorld Start(params Action<Scene>[] scenes)
    {
        var catalog = new SceneCatalog();
        for (int i = 0; i < scenes.Length; i++)
        {
            catalog.Add($"test/{i}", scenes[i]);
        }

        var world = new TestWorld(catalog);
        world.Runtime.LoadSceneNow(0);
        return world;
    }

    public void Frames(int count = 1) => Runtime.RunFrames(count, FrameTime);

    public void Dispose()
    {
        Runtime.Dispose();
        GameClock.TimeScale = 1f;
    }
}
