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
          --dt SECONDS        frame time, 0.0001 to 1: headless (default 1/60); in the window a fixed
                              step, so that a recorded script plays back there exactly
          --scene NAME        open a scene by name (default game)
          --level N           play from level N (1 is the first): stored as the active level
          --script FILE       drive input from a timed script
          --data-dir DIR      keep settings, log and analytics in DIR
          --screenshot FILE   with --frames N, write the screen as PNG after frame N, then exit (window only)
          --fps N             frame-rate cap in the window (default 60)
          --autoplay          let the autoplayer play, through the pointer only
          --attempts N        with --autoplay: attempts to play (default 1)
          --record FILE       write the session's input as an input script
          --check-levels      check every level layout and measure its throws, then exit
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

    /// <summary>The frame-rate cap in the window, or null for the default of 60.</summary>
    public int? Fps { get; init; }

    /// <summary>Wait for the display's refresh.</summary>
    public bool VSync { get; init; }

    /// <summary>True when --dt was given: the window then steps the game by the frame time, not by the clock.</summary>
    public bool FixedStep { get; init; }

    /// <summary>The autoplayer plays.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Attempts the autoplayer plays.</summary>
    public int Attempts { get; init; } = 1;

    /// <summary>A file to write the session's input to, as an input script.</summary>
    public string? Record { get; init; }

    /// <summary>Check every level layout and exit.</summary>
    public bool CheckLevels { get; init; }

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
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--check-levels":
                    options = options with { CheckLevels = true };
                    break;
                case "--attempts":
                    options = options with { Attempts = PositiveInt(args, ref i) };
                    break;
                case "--record":
                    options = options with { Record = Value(args, ref i) };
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
                    options = options with { FrameTime = FrameSeconds(args, ref i), FixedStep = true };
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
                    options = options with { Screenshot = ScreenshotFile(args, ref i) };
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

        if (options.Autoplay && options.Script is not null)
        {
            throw new ArgumentException("--autoplay and --script both drive the input: give one");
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

    /// <summary>Options that were given but do nothing in this mode, one line each, for the terminal.</summary>
    public IReadOnlyList<string> Warnings()
    {
        var warnings = new List<string>();
        if (Headless && Fps is not null)
        {
            warnings.Add("warning: --fps has no effect with --headless (use --dt for the frame time)");
        }

        if (Headless && VSync)
        {
            warnings.Add("warning: --vsync has no effect with --headless");
        }

        return warnings;
    }

    /// <summary>Why a screenshot cannot be written to <paramref name="path"/>, or null when it can be tried.</summary>
    public static string? ScreenshotFault(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return "needs a file name";
        }

        if (Directory.Exists(path) || path.EndsWith('/'))
        {
            return $"'{path}' is a folder, not a file name";
        }

        if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"writes PNG pictures: the file name must end in .png, not '{path}'";
        }

        return null;
    }

    private static string ScreenshotFile(IReadOnlyList<string> args, ref int i)
    {
        string path = Value(args, ref i);
        if (ScreenshotFault(path) is { } fault)
        {
            throw new ArgumentException($"--screenshot {fault}");
        }

        return path;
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
        bool parsed = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value);
        if (!parsed && text.TrimStart('+').Length > 0 && text.TrimStart('+').All(char.IsAsciiDigit))
        {
            throw new ArgumentException($"{name} {text} is too large: at most {int.MaxValue}");
        }

        if (!parsed || value <= 0)
        {
            throw new ArgumentException($"{name} takes a whole number above 0, not '{text}'");
        }

        return value;
    }

    // A frame time near zero would make a script's times come after practically endless frames; one
    // above a second is not a frame.
    private static float FrameSeconds(IReadOnlyList<string> args, ref int i)
    {
        const float Shortest = 0.0001f;
        const float Longest = 1f;
        string name = args[i];
        string text = Value(args, ref i);
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !(value >= Shortest) || value > Longest)
        {
            throw new ArgumentException($"{name} takes a number of seconds from {Shortest.ToString(CultureInfo.InvariantCulture)} to {Longest.ToString(CultureInfo.InvariantCulture)}, not '{text}'");
        }

        return value;
    }
}
