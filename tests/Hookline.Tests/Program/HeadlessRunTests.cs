/*
 * Launches Hookline.dll through dotnet and judges it from outside, by its exit code, its output,
 * its log file and the libraries mapped into its process. Most tests use RunProgram, which waits
 * for the end and returns both output streams joined. The graphics test starts its own process,
 * because it has to look while the program is still running. The test's temporary folder serves as
 * the data folder and is deleted in Dispose.
 */
using System.Diagnostics;

namespace Hookline.Tests.Program;

/// <summary>Runs the built program as a person would, headless, in its own process.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("hookline-run-").FullName;

    [Fact]
    public void HeadlessRun_ExitsZero_AndWritesItsLogInTheDataFolder()
    {
        (int exitCode, string output) = RunProgram("--headless", "--frames", "600", "--data-dir", _dataDir);

        Assert.True(exitCode == 0, output);
        Assert.True(File.Exists(Path.Combine(_dataDir, "hookline.log")));
    }

    [Fact]
    public void HeadlessRun_LoadsNoNativeGraphics()
    {
        // A run long enough to be looked at while it plays; the settings store's native SQLite
        // showing up in the map proves the look came after start-up, when a window would exist.
        string program = Path.Combine(AppContext.BaseDirectory, "Hookline.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[] { program, "--headless", "--frames", "2000000000", "--scene", "sandbox/empty", "--data-dir", _dataDir })
        {
            start.ArgumentList.Add(arg);
        }

        // The child inherits the test's environment, so DISPLAY is taken out to leave it no X
        // display to find.
        start.Environment.Remove("DISPLAY");
        using Process process = Process.Start(start)!;
        // Matches from every look are kept, so a library that was mapped early and then unloaded
        // still fails the test.
        var mapped = new List<string>();
        try
        {
            var clock = Stopwatch.StartNew();
            bool started = false;
            while (clock.Elapsed < TimeSpan.FromSeconds(30) && !process.HasExited)
            {
                // Linux lists a process's mapped files here, one region a line, so the test
                // depends on Linux.
                string[] maps = File.ReadAllLines($"/proc/{process.Id}/maps");
                mapped.AddRange(maps.Where(m => m.Contains("raylib", StringComparison.OrdinalIgnoreCase) || m.Contains("libGL", StringComparison.Ordinal) || m.Contains("libX11", StringComparison.Ordinal)));
                // The break follows a fresh read. Once SQLite shows up, the loop sleeps half a
                // second, reads the map one last time and only then stops, so graphics libraries
                // loaded just after the store are seen too.
                if (started)
                {
                    break;
                }

#pragma warning disable RS0030 // the test polls another process, not a frame loop
                if (maps.Any(m => m.Contains("e_sqlite3", StringComparison.Ordinal)))
                {
                    started = true;
                    Thread.Sleep(500);
                }
                else
                {
                    Thread.Sleep(20);
                }
#pragma warning restore RS0030
            }

            // These checks stay inside the try, so the child is killed even when one of them
            // fails.
            Assert.True(started, "the headless run never opened its settings store");
            Assert.False(process.HasExited, "the run ended before it could be looked at");
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            // The child must be gone before Dispose deletes the data folder it works in.
            process.WaitForExit();
        }

        Assert.Empty(mapped);
    }

    /// <summary>
    /// The text under test goes first on the command line, so the bare --frames is followed by
    /// --headless, which must not be taken as its value.
    /// </summary>
    [Theory]
    [InlineData("--scene nowhere/at-all", "no scene named 'nowhere/at-all'")]
    [InlineData("--frames", "--frames needs a value")]
    public void BadCommandLine_ExitsTwo_WithItsMessage(string args, string message)
    {
        (int exitCode, string output) = RunProgram([.. args.Split(' '), "--headless", "--data-dir", _dataDir]);

        Assert.Equal(2, exitCode);
        Assert.Contains(message, output, StringComparison.Ordinal);
    }

    [Fact]
    public void BrokenScript_ExitsTwo_NamingFileAndLine()
    {
        string script = Path.Combine(_dataDir, "bad.script");
        // The first line is valid and the second is not, so the message must carry line number 2.
        File.WriteAllText(script, "0.5 press 1 2\n1.0 wave\n");

        (int exitCode, string output) = RunProgram("--headless", "--script", script, "--data-dir", _dataDir);

        Assert.Equal(2, exitCode);
        Assert.Contains($"{script}:2: unknown command 'wave'", output, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    private static (int ExitCode, string Output) RunProgram(params string[] args)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Hookline.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(program);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(start)!;
        // Both streams are read while the child runs. Reading them one after the other, or only
        // after the wait, could leave it blocked on a full pipe.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            // After 60 seconds the child is killed and -1 is returned, which matches neither exit
            // code the tests expect.
            return (-1, "timed out");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
