using System.Diagnostics;
using System.Globalization;
using Hookline.Engine.Core;
using Hookline.Engine.Storage;

namespace Hookline.Bench;

/// <summary>
/// The settings store on a real file: reads (served from memory; they must not allocate) and writes
/// (each one committed to the write-ahead log before it returns). Prints the mean write, the 99th
/// percentile and the worst (a write now and then also folds the log back into the file), and the bytes
/// a write allocates.
/// </summary>
public static class SettingsBenchmark
{
    private const int Reads = 1_000_000;
    private const int Writes = 3000;

    /// <summary>Runs the benchmark.</summary>
    public static void Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "hookline-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = new SqliteSettingsStore(Path.Combine(folder, SqliteSettingsStore.DefaultFileName), new GameLog(toStandardOutput: false));
            store.SetInt("level", 3);
            store.SetFloat("multipler", 2.5f);
            store.SetString("session_last_date", "23/12/2026 08:30:00");

            long sum = 0;
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Reads; i++)
            {
                sum += store.GetInt("level") + (long)store.GetFloat("multipler") + store.GetString("session_last_date").Length;
            }

            TimeSpan reading = Stopwatch.GetElapsedTime(start);
            long readBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

            var writeTicks = new long[Writes];
            store.SetInt("coins", -1);
            bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Writes; i++)
            {
                start = Stopwatch.GetTimestamp();
                store.SetInt("coins", i);
                writeTicks[i] = Stopwatch.GetTimestamp() - start;
            }

            long writeBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            double toMicroseconds = 1e6 / Stopwatch.Frequency;
            double meanUs = writeTicks.Sum() * toMicroseconds / Writes;
            Array.Sort(writeTicks);
            Report.Line(string.Create(CultureInfo.InvariantCulture, $"reads: {3 * Reads} (checksum {sum}), writes: {Writes}, write p99 {writeTicks[Writes * 99 / 100] * toMicroseconds:F1} us, p99.9 {writeTicks[Writes * 999 / 1000] * toMicroseconds:F1} us, worst {writeTicks[^1] * toMicroseconds:F1} us"));
            Report.Line(string.Create(CultureInfo.InvariantCulture, $"settings-ns-per-read: {reading.TotalNanoseconds / (3.0 * Reads):F1}"));
            Report.Line(string.Create(CultureInfo.InvariantCulture, $"settings-read-bytes: {readBytes}"));
            Report.Line(string.Create(CultureInfo.InvariantCulture, $"settings-write-bytes: {(double)writeBytes / Writes:0.#}"));
            Report.Line(string.Create(CultureInfo.InvariantCulture, $"settings-write-us: {meanUs:F1}"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
