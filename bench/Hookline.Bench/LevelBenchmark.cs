using System.Diagnostics;
using System.Globalization;
using Hookline.Autoplay;
using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Engine.Storage;
using Hookline.Game.Flow;

namespace Hookline.Bench;

/// <summary>
/// The heaviest layout, the tenth, played through by the autoplayer once to record its input, then
/// replayed from that recording a few times, so that what is timed is the game alone: logic, physics
/// and the frame loop, with no planning. Prints the median milliseconds of a frame of play (from the
/// start tap to the finish), the bytes allocated per such frame, and the mean time of a reload of the
/// game scene. Frames that spawn (hooks, dust, coin pickups) allocate; the count is printed.
/// </summary>
public static class LevelBenchmark
{
    private const int Layout = 10;
    private const int Rounds = 4;
    private const int SettleFrames = 30;
    private const int WarmupReloads = 3;
    private const int MeasuredReloads = 20;
    private const int FrameCap = 60 * 120;
    private const float Dt = 1f / 60f;

    /// <summary>Runs the benchmark.</summary>
    public static void Run()
    {
        string script = Record();
        var ticks = new List<long>(FrameCap * Rounds);
        long bytes = 0;
        long measured = 0;
        int allocating = 0;
        for (int round = 0; round < Rounds; round++)
        {
            using Runtime runtime = Fresh(out _);
            ScriptedInput input = ScriptedInput.Parse(script, "level-10.txt");
            runtime.InputSource = input;
            runtime.LoadSceneNow(LevelChecker.GameScene);
            for (int frame = 0; frame < FrameCap && !input.IsFinished; frame++)
            {
                // Play ends at the result panel: the payout, the confetti and the reload are not play.
                bool playing = !(runtime.Scene.FindFirst<GameManager>()?._popUpWin?.ActiveInHierarchy ?? true);
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                runtime.RunFrame(Dt);
                long elapsed = Stopwatch.GetTimestamp() - start;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (round > 0 && frame >= SettleFrames && playing)
                {
                    ticks.Add(elapsed);
                    bytes += allocated;
                    measured++;
                    allocating += allocated > 0 ? 1 : 0;
                }
            }

            Check(runtime.Settings.GetInt(KEYS.LEVEL) == Layout + 1 - 7, "the replayed attempt did not win the tenth layout");
        }

        double reloadMs = Reloads();
        ticks.Sort();
        double medianMs = ticks[ticks.Count / 2] * 1000.0 / Stopwatch.Frequency;
        double worstMs = ticks[^1] * 1000.0 / Stopwatch.Frequency;
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"layout {Layout}: {measured} frames measured over {Rounds - 1} replays, worst {worstMs:F2} ms, {allocating} frames allocated"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"level-ms-per-frame: {medianMs:F3}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"level-bytes-per-frame: {(double)bytes / measured:0.##}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"level-reload-ms: {reloadMs:F2}"));
    }

    // The autoplayer wins the layout once, and its finger is written down as a script.
    private static string Record()
    {
        using Runtime runtime = Fresh(out _);
        var player = new Autoplayer(runtime) { AttemptLimit = 1 };
        string path = Path.Combine(Path.GetTempPath(), $"hookline-level-bench-{Environment.ProcessId}.txt");
        using (var recorder = new InputRecorder(player, path))
        {
            runtime.InputSource = recorder;
            runtime.LoadSceneNow(LevelChecker.GameScene);
            for (int frame = 0; frame < FrameCap && !player.IsFinished; frame++)
            {
                runtime.RunFrame(Dt);
            }
        }

        Check(player.Results.Count == 1 && player.Results[0].Won, "the autoplayer did not win the tenth layout");
        string text = File.ReadAllText(path);
        File.Delete(path);
        return text;
    }

    // Reloads of the game scene at the end of a frame, as the continue and restart buttons ask for them.
    private static double Reloads()
    {
        using Runtime runtime = Fresh(out _);
        runtime.LoadSceneNow(LevelChecker.GameScene);
        runtime.RunFrames(5, Dt);
        double total = 0;
        for (int i = -WarmupReloads; i < MeasuredReloads; i++)
        {
            runtime.ReloadFirstScene();
            long start = Stopwatch.GetTimestamp();
            runtime.RunFrame(Dt);
            runtime.RunFrame(Dt);
            double ms = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
            if (i >= 0)
            {
                total += ms;
            }
        }

        return total / MeasuredReloads;
    }

    private static Runtime Fresh(out MemorySettingsStore settings)
    {
        GameClock.TimeScale = 1f;
        settings = new MemorySettingsStore();
        settings.SetInt(KEYS.LEVEL, Layout);
        settings.SetInt(KEYS.LEVEL_GUI, Layout);
        return new Runtime(GameScenes.Build(), new GameLog(toStandardOutput: false), settings);
    }

    private static void Check(bool condition, string message)
    {
        if (!condition)
        {
            throw new InvalidOperationException(message);
        }
    }
}
