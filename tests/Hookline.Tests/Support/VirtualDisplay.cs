using System.Diagnostics;
using System.Globalization;

namespace Hookline.Hookline.Tests.Support;

/// <summary>
/// A private virtual X screen for one window test: started on a display number nobody uses and
/// stopped on dispose. <see cref="TryStart"/> says why when none can be had, so the test can skip.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private const string ServerName = "Xvfb";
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
        string? server = FindOnPath(ServerName);
        if (server is null)
        {
            whyNot = $"no virtual X server: {ServerName} is not on PATH (apt-get install xvfb)";
            return null;
        }

        for (int number = 91; number < 140; number++)
        {
            if (InUse(number))
            {
                continue;
            }

            var start = new ProcessStartInfo(server, [$":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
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

    /// <summary>The first executable file of that name in a folder of PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        string[] folders = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (string folder in folders)
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & UnixFileMode.UserExecute) != 0))
            {
                return candidate;
            }
        }

        return null;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // Asked to stop, the server removes its lock file and socket; killed, it leaves them
            // behind, and enough of those left by earlier runs would use up every display number.
            using (var term = Process.Start(new ProcessStartInfo("kill", ["-TERM", _process.Id.ToString(CultureInfo.InvariantCulture)])))
            {
                term?.WaitForExit(2000);
            }

            if (!_process.WaitForExit(5000))
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }

        _process.Dispose();
    }

    // A number is taken while a live server holds its lock. A lock whose server is gone (killed by an
    // earlier run) is cleared with its socket, so that the socket is not taken for the new server's.
    private static bool InUse(int number)
    {
        string lockFile = $"/tmp/.X{number}-lock";
        string socket = $"/tmp/.X11-unix/X{number}";
        if (!File.Exists(lockFile))
        {
            return File.Exists(socket);
        }

        try
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int pid)
                && Directory.Exists($"/proc/{pid}"))
            {
                return true;
            }

            File.Delete(lockFile);
            File.Delete(socket);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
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
