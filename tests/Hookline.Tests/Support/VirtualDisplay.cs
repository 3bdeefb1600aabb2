using System.Diagnostics;

namespace Hookline.Hookline.Tests.Support;

/// <summary>
/// A private virtual X screen for one window test: started on a display number nobody uses and
/// stopped on dispose. <see cref="TryStart"/> says why when none can be had, so the test can skip.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private const string Server = "/usr/bin/Xvfb";
    private readonly Process _process;

    private VirtualDisplay(Process process, int number)
    {
        _process = process;
        Name = $":{number}";
    }

    /// <summary>The DISPLAY value, such as ":93".</summary>
    public string Name { get; }

    public static VirtualDisplay? TryStart(out string whyNot)
    {
        whyNot = string.Empty;
        if (!File.Exists(Server))
        {
            whyNot = $"no virtual X server at {Server}";
            return null;
        }

        for (int number = 91; number < 140; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                continue;
            }

            var start = new ProcessStartInfo(Server, [$":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            Process process = Process.Start(start)!;
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var display = new VirtualDisplay(process, number);
            if (display.WaitUntilUp(number))
            {
                return display;
            }

            display.Dispose();
        }

        whyNot = "no free display number for a virtual X server";
        return null;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }

        _process.Dispose();
    }

    private bool WaitUntilUp(int number)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (_process.HasExited)
            {
                return false;
            }

            if (File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                return true;
            }

            _process.WaitForExit(50);
        }

        return false;
    }
}
