using System.Diagnostics;

namespace Hookline.Hookline.Tests.Support;

/// <summary>Real pointer input sent through the X server with xdotool, as a user's mouse would.</summary>
internal static class XInput
{
    private const string Tool = "/usr/bin/xdotool";

    public static bool IsAvailable => File.Exists(Tool);

    /// <summary>Waits for a visible window with this title and returns its id, or null.</summary>
    public static string? WaitForWindow(string display, string title, TimeSpan limit)
    {
        (int code, string output) = Run(display, limit, "search", "--sync", "--onlyvisible", "--name", title);
        if (code != 0)
        {
            return null;
        }

        string first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? string.Empty;
        return first.Length > 0 ? first : null;
    }

    /// <summary>
    /// Presses the left button at <paramref name="from"/> (window pixels, y down), drags through a
    /// middle point to <paramref name="to"/> and releases, holding each step for a few frames so
    /// that no change falls between two polls of the window.
    /// </summary>
    public static void Drag(string display, string window, (int X, int Y) from, (int X, int Y) to)
    {
        (int midX, int midY) = ((from.X + to.X) / 2, (from.Y + to.Y) / 2);
        Run(display, TimeSpan.FromSeconds(10),
            "mousemove", "--window", window, $"{from.X}", $"{from.Y}", "sleep", "0.15",
            "mousedown", "1", "sleep", "0.2",
            "mousemove", "--window", window, $"{midX}", $"{midY}", "sleep", "0.15",
            "mousemove", "--window", window, $"{to.X}", $"{to.Y}", "sleep", "0.2",
            "mouseup", "1");
    }

    /// <summary>Presses and releases a key through the X server's test input, held for a few frames.</summary>
    public static void Tap(string display, string key) =>
        Run(display, TimeSpan.FromSeconds(10), "keydown", key, "sleep", "0.2", "keyup", key);

    private static (int Code, string Output) Run(string display, TimeSpan limit, params string[] args)
    {
        var start = new ProcessStartInfo(Tool, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display;
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill();
            process.WaitForExit();
            return (-1, string.Empty);
        }

        return (process.ExitCode, output.Result);
    }
}
