/*
 * Runs a hundred player processes, kills each after a random wait and compares what it had printed
 * with what it left on disk. PlayAndKill starts the process, collects its output and kills it;
 * Check then reads the settings store and the outboxes in that run's folder. LastShown gives both
 * Check and the test the newest printed value of a label. Runs go in parallel, each in its own
 * folder, and report through a concurrent bag and an interlocked counter.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Hookline.Engine.Analytics;
using Hookline.Engine.Core;
using Hookline.Engine.Storage;
using Xunit.Abstractions;

namespace Hookline.Reliability.Crash;

/// <summary>
/// The attempt loop played headless (coins, a win, continue, again) and killed with SIGKILL at
/// random moments, a hundred times: after each kill the settings store opens, the level shown and
/// the coins shown are never ahead of what is stored, and both analytics outboxes still read, at
/// most their last line torn.
/// </summary>
public sealed class KillTests : IDisposable
{
    private const int Runs = 100;
    private readonly string _root = Directory.CreateTempSubdirectory("hookline-kill-").FullName;
    private readonly ITestOutputHelper _output;

    public KillTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void PlayKilledAtRandomMoments_NeverLosesWhatTheHudShowed_AndLeavesReadableOutboxes()
    {
        // The bag takes faults from several threads and keeps no order, so each message carries
        // its run number.
        var faults = new System.Collections.Concurrent.ConcurrentBag<string>();
        int won = 0;
        // Each run has a player process beside the thread that watches it, so half the processors
        // are used: 4 give 2 runs at once, 32 are held to 8, and 1 is raised from 0 to 1.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 8) };
        Parallel.For(0, Runs, options, seed =>
        {
            string dataDir = Path.Combine(_root, seed.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dataDir);
            IReadOnlyList<string> shown = PlayAndKill(dataDir, seed, out string? error);
            if (error is not null)
            {
                faults.Add($"run {seed}: {error}");
                return;
            }

            if (Check(dataDir, shown) is { } fault)
            {
                faults.Add($"run {seed}: {fault}");
            }

            // With no level line printed yet, LastShown is null, the pattern fails and the run
            // does not count as won.
            if (LastShown(shown, "LevelNum") is { } level && level != "Level 1")
            {
                Interlocked.Increment(ref won);
            }
        });

        _output.WriteLine($"{Runs} runs killed, {won} after their first win, {faults.Count} faults");
        Assert.True(faults.IsEmpty, string.Join('\n', faults.Take(10)));

        // The kills must land in play, wins and continues included, not only in start-up.
        Assert.True(won >= Runs / 4, $"only {won} of {Runs} runs got past their first win before the kill");
    }

    /// <summary>
    /// Returns the lines printed up to the kill, or an empty list with error set when the process
    /// ended before the kill was due.
    /// </summary>
    private static IReadOnlyList<string> PlayAndKill(string dataDir, int seed, out string? error)
    {
        error = null;
        var random = new Random(seed);
        string player = Path.Combine(AppContext.BaseDirectory, "Hookline.ReliabilityPlayer.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        start.ArgumentList.Add(player);
        start.ArgumentList.Add(dataDir);
        start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        using Process process = Process.Start(start)!;
        var lines = new List<string>();
        var stderr = new System.Text.StringBuilder();
        // The output handlers run on other threads while this method reads the same list, hence
        // the locks. Null data marks the end of the stream, not a line.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (lines)
                {
                    lines.Add(e.Data);
                }
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (stderr)
                {
                    stderr.AppendLine(e.Data);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        // Wait for play to begin, then a random while: up to a few attempts in.
        var clock = Stopwatch.StartNew();
        // The first printed line is the sign that play has begun. The loop also gives up when the
        // process ends or after 30 s, so a silent player cannot hold the run for good.
        while (Count(lines) == 0 && !process.HasExited && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Yield();
        }

        // The wait is 50 to 2999 ms and doubles as the test for an early exit. The seed fixes its
        // length, but the moment of play it hits still depends on the machine's speed.
        bool exited = process.WaitForExit(TimeSpan.FromMilliseconds(random.Next(50, 3000)));
        if (exited)
        {
            error = $"the player ended by itself ({process.ExitCode}): {stderr}";
            return [];
        }

        // SIGKILL: no handler of the process runs.
        process.Kill();
        // Without a timeout this call also waits for the redirected output to be read to its end,
        // so lines still in the pipe at the kill reach the list before it is copied.
        process.WaitForExit();
        lock (lines)
        {
            return [.. lines];
        }
    }

    private static int Count(List<string> lines)
    {
        lock (lines)
        {
            return lines.Count;
        }
    }

    /// <summary>
    /// Returns the first fault found, or null when the files agree with what was shown. A label
    /// that was never printed is not compared.
    /// </summary>
    private static string? Check(string dataDir, IReadOnlyList<string> shown)
    {
        using (var store = new SqliteSettingsStore(Path.Combine(dataDir, SqliteSettingsStore.DefaultFileName), new GameLog(toStandardOutput: false)))
        {
            if (LastShown(shown, "LevelNum") is { } levelText)
            {
                int level = int.Parse(levelText["Level ".Length..], CultureInfo.InvariantCulture);
                // Only a stored value behind the shown one is a fault, since a kill between
                // storing and showing leaves the store ahead: with Level 3 shown, 3 or 4 passes
                // and 2 fails.
                if (store.GetInt("levelGUI") < level)
                {
                    return $"'{levelText}' was shown, levelGUI is {store.GetInt("levelGUI")}";
                }

                if (store.GetInt("level") < 1)
                {
                    return $"'{levelText}' was shown, level is {store.GetInt("level")}";
                }
            }

            if (LastShown(shown, "CoinsAmount") is { } coinsText && store.GetInt("coins") < int.Parse(coinsText, CultureInfo.InvariantCulture))
            {
                return $"{coinsText} coins were shown, {store.GetInt("coins")} are stored";
            }
        }

        foreach (string outbox in new[] { DesignEventsClient.OutboxFileName, AppEventsClient.OutboxFileName })
        {
            string path = Path.Combine(dataDir, outbox);
            // The kill may come before anything is written to an outbox, so a missing file is no
            // fault.
            if (!File.Exists(path))
            {
                continue;
            }

            string text = File.ReadAllText(path);
            // The last element is whatever follows the final newline: a torn piece, or an empty
            // string when the last line was ended. The loop leaves it out either way.
            string[] lines = text.Split('\n');

            // Every line that was ended is whole; only the last, unended one may be torn.
            for (int i = 0; i < lines.Length - 1; i++)
            {
                try
                {
                    // An empty line in the middle fails here too, because empty text is not valid
                    // JSON.
                    using var _ = JsonDocument.Parse(lines[i]);
                }
                catch (JsonException e)
                {
                    return $"{outbox} line {i + 1} does not read: {e.Message}";
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Searches from the end, so the newest value wins. The space closing the prefix makes the
    /// label match in full: "shown LevelNum Level 3" gives "Level 3".
    /// </summary>
    private static string? LastShown(IReadOnlyList<string> shown, string label)
    {
        string prefix = $"shown {label} ";
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            if (shown[i].StartsWith(prefix, StringComparison.Ordinal))
            {
                return shown[i][prefix.Length..];
            }
        }

        return null;
    }
}
