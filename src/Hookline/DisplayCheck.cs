using System.Runtime.InteropServices;

namespace Hookline;

/// <summary>
/// Asks the X server named by DISPLAY for a connection before the window library starts: that
/// library cannot report a missing display and takes the process down with it.
/// </summary>
public static class DisplayCheck
{
    private const string X11 = "libX11.so.6";

    /// <summary>The one-line message for a person who started the window without a display.</summary>
    public static string NoDisplayMessage(string? display) =>
        $"no display could be opened ({(string.IsNullOrEmpty(display) ? "DISPLAY is not set" : $"DISPLAY is '{display}'")}): "
        + "run with --headless, or in a virtual screen: xvfb-run -a dotnet run -c Release --project src/Hookline";

    /// <summary>True when a connection to the display could be opened (and was closed again).</summary>
    public static bool CanOpenDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return false;
        }

        try
        {
            // A null name means the display in DISPLAY, exactly as the window library will open it.
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                return false;
            }

            _ = XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // Plain pointers only, so the classic import needs no unsafe code in the program.
#pragma warning disable SYSLIB1054
    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);
#pragma warning restore SYSLIB1054
}
