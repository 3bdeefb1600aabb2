using System.Diagnostics;
using System.Globalization;
using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Game.Player;
using Hookline.Sandboxes;

namespace Hookline.Bench;

/// <summary>
/// The shipped run sandbox played headless on the program's own catalogue, with scripted input as a
/// player would give it: start the run, run along the first piece, throw the hook to the second,
/// fly, land and run on towards the wall. Each round reloads the scene through the runtime's
/// end-of-frame load. Prints the median microseconds of a frame while running and while throwing
/// (aim, hook out, flight, landing), the bytes allocated per measured frame, and the mean time of a
/// reload of the scene.
/// </summary>
public static class PlayBenchmark
{
    private const string SceneName = "sandbox/run";
    private const int Rounds = 22;
    private const int WarmupRounds = 2;
    private const int RunWarmupFrames = 20;
    private const int LandingSettleFrames = 10;
    private const int WarmupReloads = 5;
    private const int MeasuredReloads = 20;
    private const int FrameCap = 600;
    private const float Dt = 1f / 60f;

    /// <summary>Runs the benchmark.</summary>
    public static void Run()
    {
        GameClock.TimeScale = 1f;
        var script = new ScriptedInput();
        using var runtime = new Runtime(GameScenes.Build(), new GameLog(toStandardOutput: false)) { InputSource = script };
        runtime.LoadSceneNow(SceneName);

        var play = new Phases(Rounds * FrameCap);
        for (int round = 0; round < Rounds; round++)
        {
            if (round > 0)
            {
                Reload(runtime);
            }

            PlayRound(runtime, script, play, counted: round >= WarmupRounds);
        }

        double reloadMs = 0;
        double worstReloadMs = 0;
        for (int i = -WarmupReloads; i < MeasuredReloads; i++)
        {
            double ms = Reload(runtime);
            if (i >= 0)
            {
                reloadMs += ms;
                worstReloadMs = Math.Max(worstReloadMs, ms);
            }
        }

        int frames = play.Running.Count + play.Throwing.Count;
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"rounds: {Rounds - WarmupRounds}, running frames: {play.Running.Count}, throw frames: {play.Throwing.Count}, worst reload: {worstReloadMs:F2} ms"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"running bytes: {play.RunningBytes}, throw bytes: {play.ThrowingBytes}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"play-running-us-per-frame: {MedianMicroseconds(play.Running):F1}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"play-throw-us-per-frame: {MedianMicroseconds(play.Throwing):F1}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"play-bytes-per-frame: {(double)(play.RunningBytes + play.ThrowingBytes) / frames:0.##}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"play-reload-ms: {reloadMs / MeasuredReloads:F2}"));
    }

    private static void PlayRound(Runtime runtime, ScriptedInput script, Phases play, bool counted)
    {
        // The character is spawned in the first frame after the load and stands until the first release.
        runtime.RunFrames(10, Dt);
        Scene scene = runtime.Scene;
        SceneObject runner = scene.FindFirst<RunSandbox>()!.Runner!;
        PersMover mover = runner.GetComponent<PersMover>()!;
        SceneObject second = scene.FindObject("Ground 1")!;

        script.Press(new Vec2(270, 500));
        runtime.RunFrames(2, Dt);
        script.Release();
        runtime.RunFrames(2 + RunWarmupFrames, Dt);
        Check(mover.isStart && !mover.isFly, "the run did not start at the first release");

        // Running along the first piece until the throw near its end.
        Frames(runtime, counted ? play.Running : null, ref play.RunningBytes, () => runner.Transform.Position.Z > 8f);

        // A short drag down aims at the next piece (at half speed); the release throws the hook and
        // the character flies until it lands on the second piece.
        script.Press(new Vec2(270, 600));
        Frame(runtime, counted ? play.Throwing : null, ref play.ThrowingBytes);
        for (int i = 1; i <= 9; i++)
        {
            script.MoveTo(new Vec2(270, 600 - (4 * i)));
            Frame(runtime, counted ? play.Throwing : null, ref play.ThrowingBytes);
        }

        script.Release();
        Frames(runtime, counted ? play.Throwing : null, ref play.ThrowingBytes, () => mover.isFly);
        Frames(runtime, counted ? play.Throwing : null, ref play.ThrowingBytes, () => mover.tempCollisionObj == second);
        for (int i = 0; i < LandingSettleFrames; i++)
        {
            Frame(runtime, counted ? play.Throwing : null, ref play.ThrowingBytes);
        }

        // Running along the second piece until the climb of the wall begins.
        Check(!mover.isFly && mover.isStart, "the character did not land running on the second piece");
        Frames(runtime, counted ? play.Running : null, ref play.RunningBytes, () => mover.isClimb);
        GameClock.TimeScale = 1f;
    }

    private static void Frames(Runtime runtime, List<long>? ticks, ref long bytes, Func<bool> until)
    {
        for (int i = 0; !until(); i++)
        {
            Check(i < FrameCap, "the scripted play did not reach its next step");
            Frame(runtime, ticks, ref bytes);
        }
    }

    private static void Frame(Runtime runtime, List<long>? ticks, ref long bytes)
    {
        // Only the frame itself is counted, so the benchmark's own bookkeeping cannot show up in it.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        runtime.RunFrame(Dt);
        long elapsed = Stopwatch.GetTimestamp() - start;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        if (ticks is not null)
        {
            ticks.Add(elapsed);
            bytes += allocated;
        }
    }

    private static double Reload(Runtime runtime)
    {
        // The load is carried out at the end of the frame and the character is spawned in the next
        // one, so both frames are the reload's: the scene is not playable before.
        var watch = Stopwatch.StartNew();
        runtime.LoadScene(SceneName);
        runtime.RunFrame(Dt);
        runtime.RunFrame(Dt);
        double ms = watch.Elapsed.TotalMilliseconds;
        Check(runtime.Scene.FindFirst<RunSandbox>()?.Runner is not null, "the reloaded scene has no character");
        return ms;
    }

    private static double MedianMicroseconds(List<long> ticks)
    {
        ticks.Sort();
        long middle = ticks.Count % 2 == 1 ? ticks[ticks.Count / 2] : (ticks[(ticks.Count / 2) - 1] + ticks[ticks.Count / 2]) / 2;
        return middle * 1e6 / Stopwatch.Frequency;
    }

    private static void Check(bool condition, string what)
    {
        // A benchmark of play that did not happen would be worthless: stop rather than print figures.
        if (!condition)
        {
            throw new InvalidOperationException(what);
        }
    }

    /// <summary>The measured frames of each phase, with their allocated bytes.</summary>
    private sealed class Phases(int capacity)
    {
        public List<long> Running { get; } = new(capacity);

        public List<long> Throwing { get; } = new(capacity);

        public long RunningBytes;

        public long ThrowingBytes;
    }
}
