/*
 * Registers a scene built in code, loads it into a runtime and steps it in two runs with the same
 * time step. Only the second run lies between the readings of the clock and the allocation
 * counter, which are then divided down and printed.
 */
using System.Diagnostics;
using System.Globalization;
using Hookline.Engine.Core;

namespace Hookline.Bench;

/// <summary>
/// The frame loop's own cost: 1,000 components with trivial per-frame work, stepped headless.
/// Prints nanoseconds per component-frame and bytes allocated per steady frame.
/// </summary>
public static class RuntimeBenchmark
{
    private const int Components = 1000;
    private const int WarmupFrames = 2000;
    private const int MeasuredFrames = 20000;

    /// <summary>Runs the benchmark.</summary>
    public static void Run()
    {
        var catalog = new SceneCatalog();
        catalog.Add("bench/runtime", static scene =>
        {
            for (int i = 0; i < Components; i++)
            {
                scene.CreateObject($"Spinner {i}").AddComponent<Spinner>();
            }
        });

        using var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false));
        runtime.LoadSceneNow(0);
        const float dt = 1f / 60f;
        runtime.RunFrames(WarmupFrames, dt);

        // Counts this thread's allocations only. The Stopwatch created next falls inside the
        // count, but spread over 20,000 frames its few bytes round away.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        runtime.RunFrames(MeasuredFrames, dt);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        // The divisor is 20,000 × 1,000 = 20 million component-frames, so a 200 ms run gives 10
        // ns.
        double nsPerComponentFrame = watch.Elapsed.TotalNanoseconds / ((double)MeasuredFrames * Components);
        double bytesPerFrame = (double)bytes / MeasuredFrames;
        Report.Line($"frames: {MeasuredFrames}, components: {Components}, total: {watch.Elapsed.TotalMilliseconds:F1} ms");
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"runtime-ns-per-component-frame: {nsPerComponentFrame:F2}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"runtime-bytes-per-frame: {bytesPerFrame:0.##}"));
    }
}
