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
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
