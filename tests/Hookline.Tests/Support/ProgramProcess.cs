/*
 * Runs the program through dotnet, blocks until it ends, and returns its exit code with standard
 * output and standard error kept separate. The shorter Run overload uses the test output folder as
 * working directory; the other lets the caller choose where relative paths land.
 */
using System.Diagnostics;

namespace Hookline.Hookline.Tests.Support;

/// <summary>The built program run to its end in its own process, with its two output streams apart.</summary>
internal static class ProgramProcess
{
    public static (int ExitCode, string StdOut, string StdErr) Run(IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        Run(environment, AppContext.BaseDirectory, args);

    public static (int ExitCode, string StdOut, string StdErr) Run(IReadOnlyDictionary<string, string?>? environment, string workingDirectory, string[] args)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Hookline.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingDirectory };
        start.ArgumentList.Add(program);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // These entries are laid over the inherited environment: a null value removes the
        // variable, and a null dictionary changes nothing.
        foreach ((string name, string? value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        using Process process = Process.Start(start)!;
        // Both reads start before the wait, since a child that fills an unread pipe would block
        // and never exit.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(90_000))
        {
            // The whole tree is killed so that no descendant keeps the pipes open, which would
            // leave the Result reads below waiting.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, stdout.Result, "timed out\n" + stderr.Result);
        }

        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
