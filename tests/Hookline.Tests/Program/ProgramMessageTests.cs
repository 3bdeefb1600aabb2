/*
 * Runs the program through ProgramProcess, which returns the exit code, standard output and
 * standard error separately, and checks where each message lands. Refused input must give exit
 * code 2 with nothing on standard output, while options that merely have no effect give warnings
 * and exit code 0. Scripts are written to the test's temporary folder, which is also the data
 * folder.
 */
using Hookline.Hookline.Tests.Support;

namespace Hookline.Tests.Program;

/// <summary>What a person at the terminal sees when something is off: one clear line on standard
/// error, a non-zero exit, and nothing of it mixed into standard output.</summary>
public sealed class ProgramMessageTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("hookline-messages-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    /// <summary>
    /// One case gives DISPLAY no value, the other names a display that is not expected to exist.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":12345")]
    public void WindowWithoutADisplay_SaysSoInOneLineAndExitsTwo_InsteadOfCrashing(string? display)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display };
        (int exitCode, string stdout, string stderr) = ProgramProcess.Run(environment, "--frames", "5", "--data-dir", _dataDir);

        Assert.Equal(2, exitCode);
        Assert.Empty(stdout);
        // Single fails on a second line, so a stack trace after the message would break the test.
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("no display could be opened", line, StringComparison.Ordinal);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each case is split at spaces, so no argument in it can contain one. The message need only be
    /// a part of standard error, which lets the first case stop before the list of scenes.
    /// </summary>
    [Theory]
    [InlineData("--scene nowhere", "no scene named 'nowhere'; the scenes are: ")]
    [InlineData("--level 99999999999", "--level 99999999999 is too large: at most 2147483647")]
    [InlineData("--screenshot shot.bmp --frames 3", "--screenshot writes PNG pictures: the file name must end in .png, not 'shot.bmp'")]
    public void BadCommandLine_GoesToStandardErrorOnly_AndExitsTwo(string args, string message)
    {
        (int exitCode, string stdout, string stderr) = ProgramProcess.Run(null, [.. args.Split(' '), "--headless", "--data-dir", _dataDir]);

        Assert.Equal(2, exitCode);
        Assert.Empty(stdout);
        Assert.Contains(message, stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void UnknownScene_ListsTheSceneNames()
    {
        (_, _, string stderr) = ProgramProcess.Run(null, "--headless", "--scene", "nowhere", "--data-dir", _dataDir);

        // Two names stand for the list; the test does not require it to be complete.
        Assert.Contains("sandbox/run", stderr, StringComparison.Ordinal);
        Assert.Contains("sandbox/rig", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void HeadlessRun_WarnsOnWindowOnlyOptionsAndScriptScreenshots_OnStandardErrorOnly()
    {
        string script = Path.Combine(_dataDir, "shots.txt");
        // The quit line ends the run, as no --frames is given. The screenshot is on the third
        // line, which is where the :3: in the expected warning comes from.
        File.WriteAllLines(script, ["0.1 press 270 600", "0.3 release", "0.5 screenshot a.png", "3 quit"]);

        (int exitCode, string stdout, string stderr) = ProgramProcess.Run(null, "--headless", "--fps", "30", "--vsync", "--script", script, "--data-dir", _dataDir);

        Assert.Equal(0, exitCode);
        Assert.Empty(stdout);
        Assert.Contains("--fps has no effect with --headless", stderr, StringComparison.Ordinal);
        Assert.Contains("--vsync has no effect with --headless", stderr, StringComparison.Ordinal);
        Assert.Contains($"{script}:3: screenshot lines need a window; ignored with --headless", stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Reading /dev/zero never reaches an end, and its reported length says nothing about that, so
    /// the limit has to hold while the data is being read.
    /// </summary>
    [Fact]
    public void ScriptThatNeverEnds_IsRefusedAtTheSizeLimit_InsteadOfFillingMemory()
    {
        (int exitCode, string stdout, string stderr) = ProgramProcess.Run(null, "--headless", "--script", "/dev/zero", "--data-dir", _dataDir);

        Assert.Equal(2, exitCode);
        Assert.Empty(stdout);
        Assert.Equal("/dev/zero: is over the 16 MB limit for content and script files", stderr.Trim());
    }

    /// <summary>
    /// NaN compares false with every number, so a clock would never reach it; the other number is
    /// far above the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("NaN quit")]
    [InlineData("f99999999999999 quit")]
    public void ScriptTimeThatNeverComes_IsRefusedAtOnce_InsteadOfARunThatNeverEnds(string line)
    {
        string script = Path.Combine(_dataDir, "never.txt");
        File.WriteAllLines(script, ["0.1 press 1 2", line]);

        (int exitCode, string stdout, string stderr) = ProgramProcess.Run(null, "--headless", "--script", script, "--data-dir", _dataDir);

        Assert.Equal(2, exitCode);
        Assert.Empty(stdout);
        Assert.StartsWith($"{script}:2: ", stderr, StringComparison.Ordinal);
    }
}
