/*
 * Starts the program in the background on a given display, so that a test can act on its window
 * while it runs. Start hooks both output streams to Append, which merges them line by line into
 * one buffer that Output can read at any time. A test then calls WaitForExit, and reads ExitCode
 * only after that, because a running process has none.
 */
using System.Diagnostics;
using System.Text;

namespace Hookline.Hookline.Tests.Support;

/// <summary>The built program run as a child process on a display, with its output collected.</summary>
internal sealed class ProgramRun : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Also the lock object: lines arrive on background threads while a test may be reading Output.
    /// </summary>
    private readonly StringBuilder _output = new();

    private ProgramRun(Process process)
    {
        _process = process;
    }

    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    public int ExitCode => _process.ExitCode;

    public static ProgramRun Start(string display, params string[] args)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Hookline.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(program);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = display;
        var run = new ProgramRun(Process.Start(start)!);
        // Handlers are attached before reading begins, so that no early line is missed.
        run._process.OutputDataReceived += (_, e) => run.Append(e.Data);
        run._process.ErrorDataReceived += (_, e) => run.Append(e.Data);
        run._process.BeginOutputReadLine();
        run._process.BeginErrorReadLine();
        return run;
    }

    /// <summary>Waits for the program to end; false if it had to be killed.</summary>
    public bool WaitForExit(TimeSpan limit)
    {
        if (_process.WaitForExit(limit))
        {
            // The timed wait can return before the redirected output has been fully delivered; the
            // wait without a limit also drains it, so Output is complete afterwards.
            _process.WaitForExit();
            return true;
        }

        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        return false;
    }

    public void Dispose()
    {
        // A test that fails before the program has ended still leaves no child behind.
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
    }

    private void Append(string? line)
    {
        // A null line marks the end of a stream and carries no text.
        if (line is null)
        {
            return;
        }

        lock (_output)
        {
            _output.AppendLine(line);
        }
    }
}
