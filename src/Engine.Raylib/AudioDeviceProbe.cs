namespace Hookline.Engine.Raylib;

/// <summary>
/// Whether this machine has anything to play sound on, asked before the audio device is opened: on
/// Linux, opening with no sound card and no sound server fills the terminal with the sound library's
/// complaints before it fails.
/// </summary>
public static class AudioDeviceProbe
{
    /// <summary>True when a sound card or a sound server socket is present (always true off Linux).</summary>
    public static bool HasDevice()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        return HasSoundCard() || HasSoundServer();
    }

    private static bool HasSoundCard()
    {
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool HasSoundServer()
    {
        string? runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtimeDir))
        {
            return false;
        }

        return File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"));
    }
}
