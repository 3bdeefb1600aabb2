using Hookline.Autoplay;
using Hookline.Engine.Analytics;
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Engine.Storage;

namespace Hookline.Hookline.Tests.Game;

/// <summary>
/// The game as the program runs it, headless, on a data folder of its own: the SQLite store and both
/// analytics outboxes in a fresh temporary folder, the game scene loaded first. Tear it down with
/// Dispose, which also flushes the outboxes.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private bool _disposed;

    public GameSession()
    {
        GameClock.TimeScale = 1f;
        DataDir = Path.Combine(Path.GetTempPath(), "hookline-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Log = new GameLog(toStandardOutput: false, capture: true);
        Settings = new SqliteSettingsStore(Path.Combine(DataDir, SqliteSettingsStore.DefaultFileName), Log);
        Runtime = new Runtime(GameScenes.Build(ContentLibrary.Open(GameScenes.Types())), Log, Settings)
        {
            DesignEvents = new DesignEventsClient(Path.Combine(DataDir, DesignEventsClient.OutboxFileName), Log),
            AppEvents = new AppEventsClient(Path.Combine(DataDir, AppEventsClient.OutboxFileName), Log),
        };
    }

    public string DataDir { get; }

    public GameLog Log { get; }

    public SqliteSettingsStore Settings { get; }

    public Runtime Runtime { get; }

    /// <summary>Loads the game scene with <paramref name="input"/> driving it.</summary>
    public void Start(IInputSource input)
    {
        Runtime.InputSource = input;
        Runtime.LoadSceneNow(LevelChecker.GameScene);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return;
            }

            Runtime.RunFrame(FrameTime);
        }

        Assert.Fail($"not done within {maxFrames} frames:\n{string.Join("\n", Log.Lines.Where(l => l.StartsWith("autoplay", StringComparison.Ordinal) || l.Contains("Ragdoll", StringComparison.Ordinal)))}");
    }

    /// <summary>The app events written to the outbox so far (the session is closed first).</summary>
    public List<(string Name, int Level)> AppEvents()
    {
        Dispose();
        var events = new List<(string, int)>();
        foreach (string line in File.ReadAllLines(Path.Combine(DataDir, AppEventsClient.OutboxFileName)))
        {
            using var json = System.Text.Json.JsonDocument.Parse(line);
            System.Text.Json.JsonElement root = json.RootElement;
            if (root.TryGetProperty("name", out System.Text.Json.JsonElement name))
            {
                int level = root.TryGetProperty("parameters", out System.Text.Json.JsonElement p) && p.TryGetProperty("LevelID", out System.Text.Json.JsonElement id) ? id.GetInt32() : 0;
                events.Add((name.GetString()!, level));
            }
        }

        return events;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Runtime.Dispose();
        GameClock.TimeScale = 1f;
    }
}
