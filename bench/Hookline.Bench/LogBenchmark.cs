using System.Diagnostics;
using System.Globalization;
using Hookline.Engine.Core;

namespace Hookline.Bench;

/// <summary>
/// The log as a frame sees it: the cost of one per-frame line (a climb's height) with the file
/// attached, what it allocates, and how long the background writer takes to have it all on disk.
/// </summary>
public static class LogBenchmark
{
    private const int Lines = 1_000_000;

    /// <summary>Runs the benchmark.</summary>
    public static void Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "hookline-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var log = new GameLog(toStandardOutput: false);
            log.AppendToFile(Path.Combine(folder, "hookline.log"));
            // A first burst grows the writer's two buffers to what such a burst needs; after it a line
            // only copies characters.
            for (int i = 0; i < Lines; i++)
            {
                log.Write(i * 0.01f, " position from update");
            }

            log.Flush();
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Lines; i++)
            {
                log.Write(i * 0.01f, " position from update");
            }

            TimeSpan writing = Stopwatch.GetElapsedTime(start);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            start = Stopwatch.GetTimestamp();
            log.Flush();
            TimeSpan flushing = Stopwatch.GetElapsedTime(start);
            long onDisk = new FileInfo(Path.Combine(folder, "hookline.log")).Length + new FileInfo(Path.Combine(folder, "hookline.log.1")).Length;
            Report.Line(string.Create(CultureInfo.InvariantCulture, $"lines: {Lines}, on disk after rotation: {onDisk / 1024} KB"));
            Report.Line(string.Create(CultureInfo.InvariantCulture, $"log-ns-per-line: {writing.TotalNanoseconds / Lines:F1}"));
            Report.Line(string.Create(CultureInfo.InvariantCulture, $"log-frame-thread-bytes: {bytes}"));
            Report.Line(string.Create(CultureInfo.InvariantCulture, $"log-ms-to-flush-the-rest: {flushing.TotalMilliseconds:F1}"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
