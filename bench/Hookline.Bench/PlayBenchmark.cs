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
/// fly, land, run on to the wall and climb it. Each round reloads the scene through the runtime's
/// end-of-frame load. Prints the median microseconds of a frame while running and while throwing
/// (aim, hook out, flight, landing), the bytes allocated per measured frame, and the mean time of a
/// reload of the scene. The climb is timed and counted on a line of its own, out of the headline
/// figures, since it writes a log line every frame. The frames that allocate at all are counted: in
/// a steady frame nothing should. Spawns (the hook, its hit effect, the dust) come from the pools
/// warmed at each load, the physics reuses its library world, channels keep their handlers in lists
/// with room reserved and subscribers bind their handlers once, so a frame that still allocates
/// points at something new.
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

        Phase running = play.Running;
        Phase throwing = play.Throwing;
        Phase climbing = play.Climbing;
        int frames = running.Count + throwing.Count;
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"rounds: {Rounds - WarmupRounds}, running frames: {running.Count}, throw frames: {throwing.Count}, worst reload: {worstReloadMs:F2} ms"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"running bytes: {running.Bytes} in {running.AllocatingFrames} frames, throw bytes: {throwing.Bytes} in {throwing.AllocatingFrames} frames"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"climb: {climbing.Count} frames, {climbing.MedianMicroseconds():F1} us per frame, {climbing.BytesPerFrame:0.##} bytes per frame"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"frames that allocated: {running.AllocatingFrames + throwing.AllocatingFrames + climbing.AllocatingFrames} of {frames + climbing.Count}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"play-running-us-per-frame: {running.MedianMicroseconds():F1}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"play-throw-us-per-frame: {throwing.MedianMicroseconds():F1}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"play-bytes-per-frame: {(double)(running.Bytes + throwing.Bytes) / frames:0.##}"));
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
        Frames(runtime, counted ? play.Running : null, () => runner.Transform.Position.Z > 8f);

        // A short drag down aims at the next piece (at half speed); the release throws the hook and
        // the character flies until it lands on the second piece.
        script.Press(new Vec2(270, 600));
        Frame(runtime, counted ? play.Throwing : null);
        for (int i = 1; i <= 9; i++)
        {
            script.MoveTo(new Vec2(270, 600 - (4 * i)));
            Frame(runtime, counted ? play.Throwing : null);
        }

        script.Release();
        Frames(runtime, counted ? play.Throwing : null, () => mover.isFly);
        Frames(runtime, counted ? play.Throwing : null, () => mover.tempCollisionObj == second);
        for (int i = 0; i < LandingSettleFrames; i++)
        {
            Frame(runtime, counted ? play.Throwing : null);
        }

        // Running along the second piece until the climb of the wall begins.
        Check(!mover.isFly && mover.isStart, "the character did not land running on the second piece");
        Frames(runtime, counted ? play.Running : null, () => mover.isClimb);

        // The climb logs its height every frame, so it is kept apart from the running it would hide in.
        Frames(runtime, counted ? play.Climbing : null, () => !mover.isClimb);
        GameClock.TimeScale = 1f;
    }

    private static void Frames(Runtime runtime, Phase? phase, Func<bool> until)
    {
        for (int i = 0; !until(); i++)
        {
            Check(i < FrameCap, "the scripted play did not reach its next step");
            Frame(runtime, phase);
        }
    }

    private static void Frame(Runtime runtime, Phase? phase)
    {
        // Only the frame itself is counted, so the benchmark's own bookkeeping cannot show up in it.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        runtime.RunFrame(Dt);
        long elapsed = Stopwatch.GetTimestamp() - start;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        phase?.Add(elapsed, allocated);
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

    private static void Check(bool condition, string what)
    {
        // A benchmark of play that did not happen would be worthless: stop rather than print figures.
        if (!condition)
        {
            throw new InvalidOperationException(what);
        }
    }

    /// <summary>The measured frames of each phase of play.</summary>
    private sealed class Phases(int capacity)
    {
        public Phase Running { get; } = new(capacity);

        public Phase Throwing { get; } = new(capacity);

        public Phase Climbing { get; } = new(capacity);
    }

    /// <summary>The frames of one phase: their times, the bytes they allocated, and how many allocated at all.</summary>
    private sealed class Phase(int capacity)
    {
        private readonly List<long> _ticks = new(capacity);

        public int Count => _ticks.Count;

        public long Bytes { get; private set; }

        public int AllocatingFrames { get; private set; }

        public double BytesPerFrame => (double)Bytes / Count;

        public void Add(long ticks, long bytes)
        {
            _ticks.Add(ticks);
            Bytes += bytes;
            AllocatingFrames += bytes > 0 ? 1 : 0;
        }

        public double MedianMicroseconds()
        {
            _ticks.Sort();
            int half = _ticks.Count / 2;
            long middle = _ticks.Count % 2 == 1 ? _ticks[half] : (_ticks[half - 1] + _ticks[half]) / 2;
            return middle * 1e6 / Stopwatch.Frequency;
        }
    }
}
