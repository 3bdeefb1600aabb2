using System.Diagnostics;
using System.Globalization;
using Hookline.Engine.Analytics;
using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Engine.Storage;
using Hookline.Game.Player;

namespace Hookline.Bench;

/// <summary>
/// The attempt loop of the shipped flow sandbox, played headless with scripted input on the program's
/// own catalogue, settings store and analytics outboxes: start on the start screen, run, fall into the
/// fall zone, wait on the defeat panel, restart. Prints the mean time of the restart's reload (the frame
/// whose end loads the scene anew plus the new attempt's first frame, where the level manager sets the
/// attempt up and the copy of the analytics object goes) and the bytes allocated per steady frame of an
/// attempt: running between the start and the first coin, and resting on the defeat panel once its
/// show animation is over.
/// </summary>
public static class FlowBenchmark
{
    private const int Rounds = 12;
    private const int WarmupRounds = 2;
    private const float Dt = 1f / 60f;

    /// <summary>Runs the benchmark.</summary>
    public static void Run()
    {
        string folder = Directory.CreateTempSubdirectory("hookline-flow-bench-").FullName;
        try
        {
            Measure(folder);
        }
        finally
        {
            GameClock.TimeScale = 1f;
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Measure(string folder)
    {
        GameClock.TimeScale = 1f;
        var script = new ScriptedInput();
        var log = new GameLog(toStandardOutput: false);
        using var runtime = new Runtime(GameScenes.Build(), log, new SqliteSettingsStore(Path.Combine(folder, SqliteSettingsStore.DefaultFileName), log))
        {
            InputSource = script,
            DesignEvents = new DesignEventsClient(Path.Combine(folder, DesignEventsClient.OutboxFileName), log),
            AppEvents = new AppEventsClient(Path.Combine(folder, AppEventsClient.OutboxFileName), log),
        };
        runtime.LoadSceneNow("sandbox/flow");

        long steadyBytes = 0;
        int steadyFrames = 0;
        int allocatingFrames = 0;
        double reloadMs = 0;
        double worstReloadMs = 0;
        for (int round = 0; round < Rounds; round++)
        {
            bool counted = round >= WarmupRounds;
            runtime.RunFrames(5, Dt);
            Tap(runtime, script, new Vec2(270, 300));
            PersMover mover = runtime.Scene.FindFirst<PersMover>()!;
            Until(runtime, () => mover.Transform.Position.Z > 0.5f);
            while (mover.Transform.Position.Z < 2.2f)
            {
                long bytes = Frame(runtime);
                Count(counted, bytes, ref steadyBytes, ref steadyFrames, ref allocatingFrames);
            }

            SceneObject defeat = runtime.Scene.FindObject("defeat-panel")!;
            Until(runtime, () => defeat.ActiveSelf);
            runtime.RunFrames(60, Dt);
            for (int i = 0; i < 90; i++)
            {
                long bytes = Frame(runtime);
                Count(counted, bytes, ref steadyBytes, ref steadyFrames, ref allocatingFrames);
            }

            script.Press(new Vec2(335, 215));
            runtime.RunFrames(2, Dt);
            script.Release();
            long start = Stopwatch.GetTimestamp();
            runtime.RunFrame(Dt);
            runtime.RunFrame(Dt);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Check(defeat.IsDestroyed, "the restart did not reload the scene");
            if (counted)
            {
                reloadMs += ms;
                worstReloadMs = Math.Max(worstReloadMs, ms);
            }
        }

        int measured = Rounds - WarmupRounds;
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"attempts: {measured}, steady frames: {steadyFrames}, of which allocated: {allocatingFrames}, worst reload: {worstReloadMs:F2} ms"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"flow-reload-ms: {reloadMs / measured:F2}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"flow-bytes-per-frame: {(double)steadyBytes / steadyFrames:0.##}"));
    }

    private static void Count(bool counted, long bytes, ref long total, ref int frames, ref int allocating)
    {
        if (!counted)
        {
            return;
        }

        total += bytes;
        frames++;
        if (bytes > 0)
        {
            allocating++;
        }
    }

    private static long Frame(Runtime runtime)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        runtime.RunFrame(Dt);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void Tap(Runtime runtime, ScriptedInput script, Vec2 at)
    {
        script.Press(at);
        runtime.RunFrames(2, Dt);
        script.Release();
        runtime.RunFrames(2, Dt);
    }

    private static void Until(Runtime runtime, Func<bool> condition)
    {
        for (int i = 0; i < 3000 && !condition(); i++)
        {
            runtime.RunFrame(Dt);
        }

        Check(condition(), "the attempt did not get where it should");
    }

    private static void Check(bool condition, string what)
    {
        if (!condition)
        {
            throw new InvalidOperationException("flow benchmark: " + what);
        }
    }
}
