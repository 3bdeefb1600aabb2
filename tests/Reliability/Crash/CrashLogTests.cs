/*
 * Runs the player as a separate process that logs 20,000 lines and crashes, then checks the log
 * file it leaves behind. The crash needs its own process, since an unhandled exception would end
 * the test run too.
 */
using System.Diagnostics;
using System.Globalization;

namespace Hookline.Reliability.Crash;

/// <summary>The log is written off the frame, yet a crash loses none of the lines written before it.</summary>
public sealed class CrashLogTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("hookline-crash-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [Fact]
    public async Task UnhandledException_AfterManyLogLines_LeavesEveryLineInTheLogFile()
    {
        const int Lines = 20_000;
        string player = Path.Combine(AppContext.BaseDirectory, "Hookline.ReliabilityPlayer.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[] { player, _dataDir, Lines.ToString(CultureInfo.InvariantCulture), "crash" })
        {
            start.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(start)!;
        // Reading starts before the wait, because a child that fills the error pipe blocks until
        // someone drains it.
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the crashing player did not end");

        // This and the next check prove that the crash happened, so the full log cannot come from
        // an orderly exit.
        Assert.NotEqual(0, process.ExitCode);
        Assert.Contains("a crash on purpose", await stderr, StringComparison.Ordinal);
        string[] logged = File.ReadAllLines(Path.Combine(_dataDir, "hookline.log"));
        Assert.Equal(Lines, logged.Length);
        Assert.Equal($"{Lines - 1} before the crash", logged[^1]);
    }
}
