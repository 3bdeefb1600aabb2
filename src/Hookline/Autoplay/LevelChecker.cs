using Hookline.Engine.Core;
using Hookline.Engine.Storage;
using Hookline.Game.Flow;

namespace Hookline.Autoplay;

/// <summary>
/// Loads every layout of the game scene, checks it against <see cref="LayoutRules"/>, and has the
/// autoplayer play it through to the finish, measuring the drag window of every throw the level
/// needs. Prints a line per throw and per fault.
/// </summary>
public sealed class LevelChecker
{
    /// <summary>The narrowest drag window, in pixels along each screen axis, a throw may ask for.</summary>
    public const float MinimumWindow = 60f;

    /// <summary>
    /// The narrowest drag window onto an enemy's body. A body is under a unit across: from where it must be
    /// hooked (before a shooter fires, or a runner arrives) no drag onto it is 60 px wide.
    /// </summary>
    public const float MinimumEnemyWindow = 20f;

    /// <summary>The scene the layouts stand in.</summary>
    public const string GameScene = "game";

    private const int MaxFrames = 60 * 240;

    private readonly Func<SceneCatalog> _catalog;
    private readonly Action<string> _output;

    /// <summary>A checker over scenes built by <paramref name="catalog"/>, printing to <paramref name="output"/>.</summary>
    public LevelChecker(Func<SceneCatalog> catalog, Action<string> output)
    {
        _catalog = catalog;
        _output = output;
    }

    /// <summary>Checks layouts 1 to <paramref name="layouts"/>; returns every fault found.</summary>
    public List<LevelFault> CheckAll(int layouts = 10)
    {
        var faults = new List<LevelFault>();
        for (int level = 1; level <= layouts; level++)
        {
            faults.AddRange(CheckLevel(level, out _));
        }

        _output(faults.Count == 0 ? $"check-levels: {layouts} layouts, no faults" : $"check-levels: {faults.Count} faults");
        return faults;
    }

    /// <summary>Checks one layout and plays it; <paramref name="throws"/> are the throws the play made.</summary>
    public List<LevelFault> CheckLevel(int level, out IReadOnlyList<ThrowRecord> throws)
    {
        var faults = new List<LevelFault>();
        var offLane = new List<SceneObject>();
        var settings = new MemorySettingsStore();
        settings.SetInt(KEYS.LEVEL, level);
        settings.SetInt(KEYS.LEVEL_GUI, level);
        GameClock.TimeScale = 1f;
        using var runtime = new Runtime(_catalog(), new GameLog(toStandardOutput: false), settings);
        var player = new Autoplayer(runtime) { AttemptLimit = 1 };
        runtime.InputSource = player;
        runtime.LoadSceneNow(GameScene);
        runtime.RunFrames(2);
        SceneObject? layout = LayoutOf(runtime, level);
        if (layout is null)
        {
            faults.Add(new LevelFault(level, "layout", "the game scene has no such layout"));
            throws = [];
            Report(faults, 0);
            return faults;
        }

        LayoutRules.Check(level, layout, faults, offLane);
        int frames = 0;
        while (!player.IsFinished && !player.IsStuck && frames < MaxFrames)
        {
            runtime.RunFrame(1f / 60f);
            frames++;
        }

        throws = [.. player.Throws];
        CheckPlay(level, player, faults);
        foreach (SceneObject coin in offLane)
        {
            if (!coin.IsDestroyed)
            {
                faults.Add(new LevelFault(level, coin.Name, $"a coin nobody can reach, at {coin.Transform.Position}"));
            }
        }

        Report(faults, level);
        GameClock.TimeScale = 1f;
        return faults;
    }

    private static SceneObject? LayoutOf(Runtime runtime, int level) =>
        runtime.Scene.FindFirst<GameManager>() is { } manager && level - 1 < manager.levels.Count ? manager.levels[level - 1] : null;

    private void CheckPlay(int level, Autoplayer player, List<LevelFault> faults)
    {
        int number = 0;
        foreach (ThrowRecord t in player.Throws)
        {
            number++;
            DragWindow w = t.Window;
            string kind = t.Final ? " (final)" : t.AtEnemy ? " (enemy)" : string.Empty;
            _output($"level {level}: throw {number}{kind} from z {t.From.Z:0.0} onto {t.Piece}: {w.Width:0} px across, {w.Height:0} px up and down");
            float floor = t.AtEnemy ? MinimumEnemyWindow : MinimumWindow;
            if (w.Width < floor || w.Height < floor)
            {
                faults.Add(new LevelFault(level, t.Piece, $"the throw from z {t.From.Z:0.0} has a drag window of {w.Width:0} x {w.Height:0} px, under {floor:0}"));
            }
        }

        if (player.Results.Count == 0 || !player.Results[0].Won)
        {
            string how = player.Results.Count == 0 ? "did not reach the finish" : "lost";
            faults.Add(new LevelFault(level, "play", $"the autoplayer {how} after {player.Throws.Count} throws"));
        }
    }

    private void Report(List<LevelFault> faults, int level)
    {
        foreach (LevelFault fault in faults)
        {
            _output(fault.ToString());
        }

        if (faults.Count == 0 && level > 0)
        {
            _output($"level {level}: ok");
        }
    }
}
