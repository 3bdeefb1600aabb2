/*
 * Plays a thousand scripted attempts in one runtime and watches for anything that grows. For each
 * attempt Plan queues timed input, the test runs frames until the runtime holds a new scene
 * object, and a census of the channels is compared with the first one. Wins and losses alternate,
 * beginning with a win, and the stored level at the end confirms the wins. Memory and frame time
 * are compared between an early and a late stretch.
 */
using System.Diagnostics;
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Reliability.Support;
using Xunit.Abstractions;

namespace Hookline.Reliability.Soak;

/// <summary>
/// A thousand attempts of the attempt loop back to back, headless and scripted, each a loss or a
/// win followed by restart or continue: after every reload the channels hold the same handlers
/// (nothing outlives its attempt), and managed memory and frame time stay flat.
/// </summary>
public sealed class SoakTests : IDisposable
{
    private const int Attempts = 1000;
    private const float FrameTime = 1f / 60f;
    private readonly string _dataDir = Directory.CreateTempSubdirectory("hookline-soak-").FullName;
    private readonly ScriptedInput _script = new();
    private readonly Runtime _runtime;

    private readonly ITestOutputHelper _output;

    public SoakTests(ITestOutputHelper output)
    {
        _output = output;
        // The time scale is static, so a value left by another test would carry over into this
        // one; Dispose resets it for the next.
        GameClock.TimeScale = 1f;
        var log = new GameLog(toStandardOutput: false);
        _runtime = new Runtime(GameScenes.Build(ContentLibrary.Open(GameScenes.Types())), log) { RethrowHookErrors = true, InputSource = _script };
    }

    public void Dispose()
    {
        _runtime.Dispose();
        GameClock.TimeScale = 1f;
        Directory.Delete(_dataDir, recursive: true);
    }

    [Fact]
    public void ThousandAttemptsBackToBack_LeakNoHandlers_AndKeepMemoryAndFrameTimeFlat()
    {
        _runtime.LoadSceneNow("sandbox/flow");
        SortedDictionary<string, int>? first = null;
        long memoryAtTen = 0;
        var frameTimes = new double[Attempts];
        var clock = new Stopwatch();
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            Scene scene = _runtime.Scene;
            Plan(attempt % 2 == 0);
            int frames = 0;
            clock.Restart();
            while (ReferenceEquals(scene, _runtime.Scene))
            {
                _runtime.RunFrame(FrameTime);
                // At 60 frames a second this is one minute of game time, while the last scripted
                // input falls about 11 s into an attempt.
                Assert.True(++frames < 60 * 60, $"attempt {attempt} never reloaded");
            }

            frameTimes[attempt] = clock.Elapsed.TotalMilliseconds / frames;
            SortedDictionary<string, int> census = ChannelCensus.Take();
            // The first census is taken after a reload, not before play, so it is compared with
            // others from the same point in the cycle.
            first ??= census;
            Assert.Equal(first, census);
            // What the first attempts allocate once and keep stays out of the comparison.
            if (attempt == 10)
            {
                memoryAtTen = ManagedMemory();
            }
        }

        // Every other attempt was a win followed by continue: the shown level counted each one.
        Assert.Equal(1 + (Attempts / 2), _runtime.Settings.GetInt("levelGUI"));

        long memoryAtEnd = ManagedMemory();
        Assert.True(memoryAtEnd - memoryAtTen < 4L * 1024 * 1024, $"managed memory grew from {memoryAtTen / 1024} KB to {memoryAtEnd / 1024} KB over the attempts");
        // Skips the first ten attempts, where code is still being compiled. Both stretches hold 50
        // wins and 50 losses, so they compare like with like.
        double early = Median(frameTimes.AsSpan(10, 100));
        double late = Median(frameTimes.AsSpan(Attempts - 100, 100));
        _output.WriteLine($"managed memory {memoryAtTen / 1024} KB after 10 attempts, {memoryAtEnd / 1024} KB after {Attempts}; median frame {early:F3} ms early, {late:F3} ms late");
        // The fixed 0.05 ms keeps timer noise from failing very short frames: 0.02 ms early allows
        // up to 0.08 ms late.
        Assert.True(late < (early * 1.5) + 0.05, $"a frame took {early:F3} ms early and {late:F3} ms late");
    }

    // A win: start, throw over the gap, continue. A loss: start, run off into the fall zone, restart.
    private void Plan(bool win)
    {
        // The times below are offsets from half a second past the current unscaled time, so a plan
        // does not depend on how long earlier attempts took.
        float t = _runtime.Clock.UnscaledTime + 0.5f;
        _script.Add(new ScriptEvent(t, -1, ScriptCommand.Press, new Vec2(270, 300)));
        _script.Add(new ScriptEvent(t + 0.1f, -1, ScriptCommand.Release, new Vec2(float.NaN)));
        if (win)
        {
            _script.Add(new ScriptEvent(t + 2.1f, -1, ScriptCommand.Press, new Vec2(270, 600)));
            for (int i = 1; i <= 4; i++)
            {
                // The drag goes through 590, 580 and 570 and ends at 564, a tenth of a second
                // before the release.
                _script.Add(new ScriptEvent(t + 2.1f + (0.1f * i), -1, ScriptCommand.Move, new Vec2(270, i < 4 ? 600 - (10 * i) : 564)));
            }

            _script.Add(new ScriptEvent(t + 2.6f, -1, ScriptCommand.Release, new Vec2(float.NaN)));
            // Pressed 5.4 s after the throw is let go. These times are fixed, so a scene that
            // takes longer to reach its end needs them moved.
            _script.Add(new ScriptEvent(t + 8.0f, -1, ScriptCommand.Press, new Vec2(270, 428)));
            _script.Add(new ScriptEvent(t + 8.1f, -1, ScriptCommand.Release, new Vec2(float.NaN)));
        }
        else
        {
            _script.Add(new ScriptEvent(t + 10.5f, -1, ScriptCommand.Press, new Vec2(335, 215)));
            _script.Add(new ScriptEvent(t + 10.6f, -1, ScriptCommand.Release, new Vec2(float.NaN)));
        }
    }

    private static long ManagedMemory()
    {
        // The first collection finds objects with finalizers, the wait lets those run, and the
        // second frees what they held; otherwise dead objects could pass for growth.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>
    /// Sorts a copy, so the caller's times keep their order. Of 100 values it takes index 50, the
    /// upper of the middle two, and a few slow attempts hardly move it.
    /// </summary>
    private static double Median(Span<double> values)
    {
        double[] sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
