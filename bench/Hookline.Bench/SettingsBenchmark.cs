using System.Diagnostics;
using System.Globalization;
using Hookline.Engine.Core;
using Hookline.Engine.Storage;

namespace Hookline.Bench;

/// <summary>
/// The settings store on a real file: reads (served from memory; they must not allocate) and writes
/// (each one committed to the disk before it returns).
/// </summary>
public static class SettingsBenchmark
{
    private const int Reads = 1_000_000;
    private const int Writes = 300;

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

            start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Writes; i++)
            {
                store.SetInt("coins", i);
            }

            TimeSpan writing = Stopwatch.GetElapsedTime(start);
            Report.Line(string.Create(CultureInfo.InvariantCulture, $"reads: {3 * Reads} (checksum {sum}), writes: {Writes}"));
            Report.Line(string.Create(CultureInfo.InvariantCulture, $"settings-ns-per-read: {reading.TotalNanoseconds / (3.0 * Reads):F1}"));
            Report.Line(string.Create(CultureInfo.InvariantCulture, $"settings-read-bytes: {readBytes}"));
            Report.Line(string.Create(CultureInfo.InvariantCulture, $"settings-us-per-write: {writing.TotalMicroseconds / Writes:F1}"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
