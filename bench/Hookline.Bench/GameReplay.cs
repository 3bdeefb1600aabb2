using Hookline.Autoplay;
using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Engine.Storage;
using Hookline.Game.Flow;

namespace Hookline.Bench;

/// <summary>
/// A won attempt at the tenth layout, the heaviest, recorded once by the autoplayer headless and then
/// replayed into fresh runtimes, so that a drawing benchmark sees the frames a player would.
/// </summary>
internal sealed class GameReplay
{
    /// <summary>The layout played.</summary>
    public const int Layout = 10;

    private const int FrameCap = 60 * 120;
    private const float FrameTime = 1f / 60f;

    private readonly string _script;

    private GameReplay(string script)
    {
        _script = script;
    }

    /// <summary>Plays the layout once with the autoplayer and keeps its input.</summary>
    public static GameReplay Record()
    {
        using Runtime runtime = Fresh();
        var player = new Autoplayer(runtime) { AttemptLimit = 1 };
        string path = Path.Combine(Path.GetTempPath(), $"hookline-render-bench-{Environment.ProcessId}.txt");
        string script;
        using (var recorder = new InputRecorder(player, path))
        {
            runtime.InputSource = recorder;
            runtime.LoadSceneNow(LevelChecker.GameScene);
            for (int frame = 0; frame < FrameCap && !player.IsFinished; frame++)
            {
                runtime.RunFrame(FrameTime);
            }

            script = recorder.Text;
        }

        File.Delete(path);
        if (player.Results.Count != 1 || !player.Results[0].Won)
        {
            throw new InvalidOperationException("the autoplayer did not win the tenth layout");
        }

        return new GameReplay(script);
    }

    /// <summary>A fresh runtime at the start of the layout with the recording as its input; <paramref name="input"/> says when it has run out.</summary>
    public Runtime Start(out ScriptedInput input)
    {
        Runtime runtime = Fresh();
        input = ScriptedInput.Parse(_script, "level-10.txt");
        runtime.InputSource = input;
        runtime.LoadSceneNow(LevelChecker.GameScene);
        return runtime;
    }

    private static Runtime Fresh()
    {
        GameClock.TimeScale = 1f;
        var settings = new MemorySettingsStore();
        settings.SetInt(KEYS.LEVEL, Layout);
        settings.SetInt(KEYS.LEVEL_GUI, Layout);
        return new Runtime(GameScenes.Build(), new GameLog(toStandardOutput: false), settings);
    }
}
