namespace Hookline;

/// <summary>Where the settings store, the log and the analytics outboxes live.</summary>
public static class DataFolder
{
    /// <summary>The folder given on the command line, else $XDG_DATA_HOME/hookline, else ~/.local/share/hookline.</summary>
    public static string Resolve(string? fromCommandLine)
    {
        if (!string.IsNullOrEmpty(fromCommandLine))
        {
            return Path.GetFullPath(fromCommandLine);
        }

        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "hookline");
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "hookline");
    }
}
