using System.Globalization;

namespace Hookline;

/// <summary>The command line, read into values with one clear message per mistake.</summary>
public sealed record ProgramOptions
{
    /// <summary>The usage text printed by --help and after a mistake.</summary>
    public const string Usage = """
        usage: Hookline [options]
          --headless          run without a window (no native graphics are loaded)
          --frames N          stop after N frames (headless default: 600, or until the script ends)
          --dt SECONDS        headless frame time (default 1/60)
          --scene NAME        open a scene by name (default sandbox/run)
          --level N           play from level N (1 is the first): stored as the active level
          --script FILE       drive input from a timed script
          --data-dir DIR      keep settings, log and analytics in DIR
          --screenshot FILE   with --frames N, write the screen as PNG after frame N, then exit (window only)
          --fps N             frame-rate cap in the window (default 60)
          --analytics-url URL deliver the analytics outboxes to this http(s) endpoint
          --vsync             wait for the display's refresh
          --mute              play without sound (the audio device is not opened)
          --help              show this text
        """;

    /// <summary>Run without a window.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames to run, or null for the default.</summary>
    public int? Frames { get; init; }

    /// <summary>Headless frame time in seconds.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>The scene to open, or null for the game.</summary>
    public string? Scene { get; init; }

    /// <summary>The level to play from (1-based), or null to keep the stored one.</summary>
    public int? Level { get; init; }

    /// <summary>An input script file.</summary>
    public string? Script { get; init; }

    /// <summary>The data folder, or null for the user's.</summary>
    public string? DataDir { get; init; }

    /// <summary>A PNG to write after the last frame.</summary>
    public string? Screenshot { get; init; }

    /// <summary>The frame-rate cap in the window.</summary>
    public int Fps { get; init; } = 60;

    /// <summary>Wait for the display's refresh.</summary>
    public bool VSync { get; init; }

    /// <summary>Play without sound; the audio device is not opened.</summary>
    public bool Mute { get; init; }

    /// <summary>The endpoint the analytics outboxes are delivered to, or null to use the stored setting (or none).</summary>
    public string? AnalyticsUrl { get; init; }

    /// <summary>Print the usage and stop.</summary>
    public bool Help { get; init; }

    /// <summary>Reads the arguments.</summary>
    /// <exception cref="ArgumentException">An unknown option or a bad value; the message says which.</exception>
    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ProgramOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--vsync":
                    options = options with { VSync = true };
                    break;
                case "--mute":
                    options = options with { Mute = true };
                    break;
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--frames":
                    options = options with { Frames = PositiveInt(args, ref i) };
                    break;
                case "--dt":
                    options = options with { FrameTime = PositiveFloat(args, ref i) };
                    break;
                case "--scene":
                    options = options with { Scene = Value(args, ref i) };
                    break;
                case "--level":
                    options = options with { Level = PositiveInt(args, ref i) };
                    break;
                case "--script":
                    options = options with { Script = Value(args, ref i) };
                    break;
                case "--data-dir":
                    options = options with { DataDir = Value(args, ref i) };
                    break;
                case "--screenshot":
                    options = options with { Screenshot = Value(args, ref i) };
                    break;
                case "--fps":
                    options = options with { Fps = PositiveInt(args, ref i) };
                    break;
                case "--analytics-url":
                    options = options with { AnalyticsUrl = HttpAddress(args, ref i) };
                    break;
                default:
                    throw new ArgumentException($"unknown option '{arg}'");
            }
        }

        if (options.Headless && options.Screenshot is not null)
        {
            throw new ArgumentException("--screenshot needs a window: drop --headless");
        }

        // Without a frame count the window runs until closed and the picture would never be taken.
        if (options.Screenshot is not null && options.Frames is null)
        {
            throw new ArgumentException("--screenshot needs --frames N: the frame after which to write it");
        }

        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException($"{args[i]} needs a value");
        }

        i++;
        return args[i];
    }

    private static string HttpAddress(IReadOnlyList<string> args, ref int i)
    {
        string text = Value(args, ref i);
        if (Engine.Analytics.AnalyticsDelivery.Parse(text, out string? error) is null)
        {
            throw new ArgumentException($"--analytics-url: {error}");
        }

        return text;
    }

    private static int PositiveInt(IReadOnlyList<string> args, ref int i)
    {
        string name = args[i];
        string text = Value(args, ref i);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value <= 0)
        {
            throw new ArgumentException($"{name} takes a whole number above 0, not '{text}'");
        }

        return value;
    }

    private static float PositiveFloat(IReadOnlyList<string> args, ref int i)
    {
        string name = args[i];
        string text = Value(args, ref i);
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !(value > 0f) || float.IsInfinity(value))
        {
            throw new ArgumentException($"{name} takes a number of seconds above 0, not '{text}'");
        }

        return value;
    }
}
