/*
 * Measures what two event clients cost the thread that calls them and prints the figures through
 * Report.Line. Run sends warm-up events, reads the process counters, times the calls in pairs, and
 * reads the counters again before it disposes the clients, so the drain is timed apart from the
 * calls. Sorting and printing come after all of that. EmptyLoopWorst then repeats a loop of equal
 * length without calls as a baseline, and the temporary folder is deleted at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Hookline.Engine.Analytics;
using Hookline.Engine.Core;

namespace Hookline.Bench;

/// <summary>
/// What a send costs the caller's thread: mean and worst time per call and bytes allocated per call,
/// while the background writer appends to a real outbox, with what could stall a call (collections,
/// lock contention, thread-pool work) counted; then how long dispose takes to drain.
/// </summary>
public static class AnalyticsBenchmark
{
    private const int Warmup = 2_000;
    private const int Calls = 50_000;

    /// <summary>Runs the benchmark.</summary>
    public static void Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "hookline-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new GameLog(toStandardOutput: false);
            // Each client receives 2,000 + 50,000 = 52,000 events in this run, and the capacity is
            // set to that same total.
            using var design = new DesignEventsClient(Path.Combine(folder, DesignEventsClient.OutboxFileName), log, capacity: Calls + Warmup);
            using var app = new AppEventsClient(Path.Combine(folder, AppEventsClient.OutboxFileName), log, capacity: Calls + Warmup);
            // One dictionary serves every call, so building it and boxing the 3 stay out of the
            // bytes per call.
            var parameters = new Dictionary<string, object> { ["LevelID"] = 3 };
            for (int i = 0; i < Warmup; i++)
            {
                design.SendProgressionEvent(LevelProgress.Started, "Level 3");
                app.SendAppEvent("LevelStart", parameters);
            }

            // Both sample arrays are allocated before the byte counter is read, so they don't
            // count as the caller's bytes.
            long[] ticks = new long[Calls];
            long[] single = new long[2 * Calls];
            // This counter covers the current thread alone, so a background writer's allocations
            // are left out; the three counters below are process-wide and include its activity.
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            int gcBefore = GC.CollectionCount(0);
            long contentionBefore = Monitor.LockContentionCount;
            long workItemsBefore = ThreadPool.CompletedWorkItemCount;
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Calls; i++)
            {
                long before = Stopwatch.GetTimestamp();
                design.SendProgressionEvent(LevelProgress.Started, "Level 3");
                // One reading ends the first call and starts the second, so the two single times
                // add up exactly to the pair's.
                long between = Stopwatch.GetTimestamp();
                app.SendAppEvent("LevelStart", parameters);
                long after = Stopwatch.GetTimestamp();
                ticks[i] = after - before;
                // Progression calls take the even slots and app calls the odd ones: pair 3 fills
                // slots 6 and 7.
                single[2 * i] = between - before;
                single[(2 * i) + 1] = after - between;
            }

            long end = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            int collections = GC.CollectionCount(0) - gcBefore;
            long contentions = Monitor.LockContentionCount - contentionBefore;
            long workItems = ThreadPool.CompletedWorkItemCount - workItemsBefore;

            long drainStart = Stopwatch.GetTimestamp();
            // Disposed here to time the drain; the using declarations dispose both again when the
            // try block ends, before the folder is deleted.
            design.Dispose();
            app.Dispose();
            TimeSpan drain = Stopwatch.GetElapsedTime(drainStart);

            double nsPerPair = Stopwatch.GetElapsedTime(start, end).TotalNanoseconds / Calls;
            Report.Line(string.Create(CultureInfo.InvariantCulture, $"calls: {Calls} progression + {Calls} app events, drain on dispose: {drain.TotalMilliseconds:F1} ms"));
            Report.Line(string.Create(CultureInfo.InvariantCulture, $"during the calls: {collections} collections, {contentions} lock contentions, {workItems} thread-pool work items"));
            Report.Line(string.Create(CultureInfo.InvariantCulture, $"analytics-ns-per-call: {nsPerPair / 2:F1}"));
            Array.Sort(ticks);
            // The indexes multiply before dividing because integer division would otherwise give
            // 0: 50,000 * 999 / 1000 = 49,950, with 50 samples from there up.
            Report.Line(string.Create(CultureInfo.InvariantCulture, $"call pair, median / 99th / 99.9th percentile / worst: {Micros(ticks[Calls / 2])} / {Micros(ticks[Calls * 99 / 100])} / {Micros(ticks[Calls * 999 / 1000])} / {Micros(ticks[^1])} us"));
            Report.Line(string.Create(CultureInfo.InvariantCulture, $"analytics-caller-bytes-per-call: {(double)bytes / (2.0 * Calls):0.#}"));

            // One call on the frame's thread must stay within 0.2 ms, the rarest one included (goal: at most 200).
            Array.Sort(single);
            // 100,000 * 9999 = 999,900,000 still fits an int, but Calls above about 107,000 would
            // overflow it. The index is 99,990, so ten samples lie from there up.
            Report.Line(string.Create(CultureInfo.InvariantCulture, $"single call, 99.99th percentile: {Micros(single[(single.Length * 9999) / 10000])} us"));
            Report.Line("analytics-max-us: " + Micros(single[^1]));
            Report.Line("worst gap of a timed loop as long with no call in it (the machine's own stalls): " + Micros(EmptyLoopWorst(end - start)) + " us");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The thread being set aside by a busy machine shows up in any timed loop: this is the floor the
    // worst call cannot go below.
    private static long EmptyLoopWorst(long duration)
    {
        long worst = 0;
        long end = Stopwatch.GetTimestamp() + duration;
        long after;
        // The test comes last, so at least one gap is sampled even for a zero duration.
        do
        {
            long before = Stopwatch.GetTimestamp();
            after = Stopwatch.GetTimestamp();
            worst = Math.Max(worst, after - before);
        }
        while (after < end);

        return worst;
    }

    /// <summary>
    /// TimeSpan counts in steps of 100 ns, so the single decimal shows all the precision there is.
    /// </summary>
    private static string Micros(long ticks) => Stopwatch.GetElapsedTime(0, ticks).TotalMicroseconds.ToString("F1", CultureInfo.InvariantCulture);
}
