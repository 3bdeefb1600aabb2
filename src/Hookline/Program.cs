using Hookline.Engine;
using Hookline.Engine.Analytics;
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Engine.Raylib;
using Hookline.Engine.Raylib.Ui;
using Hookline.Engine.Storage;
using Hookline.Game.Flow;

namespace Hookline;

/// <summary>The program: a window by default, or headless for tests, tools and benchmarks.</summary>
public static class Program
{
    private const int DefaultHeadlessFrames = 600;

    /// <summary>The stored setting that names the analytics endpoint when no option does.</summary>
    public const string AnalyticsUrlSetting = "analytics_url";

    // The playable run: a first release starts it, throws carry the runner from piece to piece.
    private const string DefaultScene = "sandbox/run";

    /// <summary>Runs the game; returns 0 on success, 2 for a bad command line or content.</summary>
    public static int Main(string[] args)
    {
        ProgramOptions options;
        try
        {
            options = ProgramOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Error($"{e.Message}\n{ProgramOptions.Usage}");
            return 2;
        }

        if (options.Help)
        {
            Out(ProgramOptions.Usage);
            return 0;
        }

        foreach (string warning in options.Warnings())
        {
            Error(warning);
        }

        try
        {
            return Run(options);
        }
        catch (ContentException e)
        {
            Error(e.Message);
            return 2;
        }
    }

    private static int Run(ProgramOptions options)
    {
        ScriptedInput? script = options.Script is null ? null : ScriptedInput.Parse(ReadScript(options.Script), options.Script);
        if (options.Headless && script is not null)
        {
            foreach (int line in script.ScreenshotLines)
            {
                Error($"warning: {options.Script}:{line}: screenshot lines need a window; ignored with --headless");
            }
        }

        // The window library cannot report a missing display: it ends the process. Ask first.
        if (!options.Headless && !DisplayCheck.CanOpenDisplay())
        {
            Error(DisplayCheck.NoDisplayMessage(Environment.GetEnvironmentVariable("DISPLAY")));
            return 2;
        }

        // The game's own lines (a climb's height every frame, hook and ragdoll notes) go to the log
        // file only; warnings meant for the person at the terminal also go to standard error.
        string dataDir = DataFolder.Resolve(options.DataDir);
        using var log = new GameLog(toStandardOutput: false);
        log.AppendToFile(Path.Combine(dataDir, "hookline.log"));

        // The runtime owns the store and closes it when disposed.
        var settings = new SqliteSettingsStore(Path.Combine(dataDir, SqliteSettingsStore.DefaultFileName), log);
        using var runtime = new Runtime(GameScenes.Build(), log, settings)
        {
            DesignEvents = new DesignEventsClient(Path.Combine(dataDir, DesignEventsClient.OutboxFileName), log),
            AppEvents = new AppEventsClient(Path.Combine(dataDir, AppEventsClient.OutboxFileName), log),
        };
        StartAnalyticsDelivery(runtime, options.AnalyticsUrl ?? settings.GetString(AnalyticsUrlSetting), log);
        if (options.Level is int level)
        {
            // The game reads the active level from the store when it starts, as it does after a win.
            settings.SetInt(KEYS.LEVEL, level);
        }

        string sceneName = options.Scene ?? DefaultScene;
        if (runtime.Scenes.IndexOf(sceneName) < 0)
        {
            Error($"no scene named '{sceneName}'; the scenes are: {SceneNames(runtime.Scenes)}");
            return 2;
        }

        runtime.LoadSceneNow(sceneName);
        if (options.Headless)
        {
            RunHeadless(runtime, options, script);
            return 0;
        }

        return RunWindow(runtime, options, script);
    }

    private static string SceneNames(SceneCatalog scenes)
    {
        var names = new List<string>(scenes.Sources.Count);
        foreach (ISceneSource source in scenes.Sources)
        {
            names.Add(source.Name);
        }

        names.Sort(StringComparer.Ordinal);
        return string.Join(", ", names);
    }

    // Set by an option, or kept in the store by whoever deploys the game; without either nothing is sent.
    private static void StartAnalyticsDelivery(Runtime runtime, string endpoint, GameLog log)
    {
        if (endpoint.Length == 0)
        {
            return;
        }

        AnalyticsDelivery? delivery = AnalyticsDelivery.Parse(endpoint, out string? error);
        if (delivery is null)
        {
            log.Write($"analytics are not delivered: {error}");
            return;
        }

        runtime.DesignEvents?.DeliverTo(delivery);
        runtime.AppEvents?.DeliverTo(delivery);
    }

    private static void RunHeadless(Runtime runtime, ProgramOptions options, ScriptedInput? script)
    {
        runtime.InputSource = script;
        int limit = options.Frames ?? (script is null ? DefaultHeadlessFrames : int.MaxValue);
        for (int frame = 0; frame < limit; frame++)
        {
            runtime.RunFrame(options.FrameTime);
            if (script is not null && (script.QuitRequested || (options.Frames is null && script.IsFinished)))
            {
                break;
            }
        }
    }

    private static int RunWindow(Runtime runtime, ProgramOptions options, ScriptedInput? script)
    {
        var host = new WindowHost(new WindowOptions { TargetFps = options.Fps ?? 60, VSync = options.VSync });
        host.Overlays.Add(new CanvasOverlay());
        runtime.InputSource = new RaylibInputSource { Script = script };
        var screenshots = new ScreenshotWatch();
        if (script is not null)
        {
            script.ScreenshotRequested += path =>
            {
                screenshots.Expect(path);
                host.RequestScreenshot(path);
            };
        }

        int frames = options.Frames ?? 0;
        int ran = 0;
        host.Run(runtime, frames, () =>
        {
            ran++;
            if (options.Screenshot is not null && frames > 0 && ran == frames)
            {
                screenshots.Expect(options.Screenshot);
                host.RequestScreenshot(options.Screenshot);
            }

            return script?.QuitRequested == true;
        });

        int status = 0;
        foreach (string path in screenshots.NotWritten())
        {
            Error($"screenshot {path} could not be written (the reason is in {Path.Combine(DataFolder.Resolve(options.DataDir), "hookline.log")})");
            status = 1;
        }

        return status;
    }

    private static string ReadScript(string path)
    {
        try
        {
            // The same cap as content files: a script is outside input too (a device, a huge file).
            return ContentLibrary.ReadCappedText(path, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, 0, $"cannot be read: {e.Message}");
        }
    }

#pragma warning disable RS0030 // the program's own messages go to the terminal before any log exists
    private static void Out(string text) => Console.Out.WriteLine(text);

    private static void Error(string text) => Console.Error.WriteLine(text);
#pragma warning restore RS0030
}
