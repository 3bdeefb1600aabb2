using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Hookline.Autoplay;
using Hookline.Engine;
using Hookline.Engine.Analytics;
using Hookline.Engine.Audio;
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Engine.Raylib;
using Hookline.Engine.Raylib.Ui;
using Hookline.Engine.Storage;
using Hookline.Game.Flow;
using Hookline.Game.Sound;

namespace Hookline;

/// <summary>The program: a window by default, or headless for tests, tools and benchmarks.</summary>
public static class Program
{
    private const int DefaultHeadlessFrames = 600;

    // Start-up is timed from the first line of Main (the runtime's own start before it is not in it).
    private static long s_started;

    /// <summary>The stored setting that names the analytics endpoint when no option does.</summary>
    public const string AnalyticsUrlSetting = "analytics_url";

    // The game: the start screen over the stored level, the first scene of the catalogue.
    private const string DefaultScene = "game";

    /// <summary>Runs the game; returns 0 on success, 2 for a bad command line or content.</summary>
    public static int Main(string[] args)
    {
        s_started = Stopwatch.GetTimestamp();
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
        if (options.CheckLevels)
        {
            return new LevelChecker(GameScenes.Build, Out).CheckAll().Count == 0 ? 0 : 1;
        }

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

        Runtime.PrepareFirstLoad();
        SceneCatalog scenes = GameScenes.Build();
        string sceneName = options.Scene ?? DefaultScene;
        if (scenes.IndexOf(sceneName) < 0)
        {
            Error($"no scene named '{sceneName}'; the scenes are: {SceneNames(scenes)}");
            return 2;
        }

        // Opening the window (the GL context) is the longest step of start-up, so the settings store
        // opens and the scene loads on a worker meanwhile. The frame loop starts only once both are done,
        // so no game code ever runs beside another.
        Task<Runtime> loading = Task.Run(() => LoadGame(dataDir, log, scenes, sceneName, options));
        if (options.Headless)
        {
            using Runtime runtime = loading.GetAwaiter().GetResult();
            using var driver = new SessionDriver(runtime, options.Autoplay, options.Attempts, options.Record, Out);
            RunHeadless(runtime, options, script, driver);
            return driver.Finish(0, headless: true);
        }

        // Kept apart, so that a headless run never loads the window's assembly.
        return RunWindow(loading, options, script);
    }

    private static Runtime LoadGame(string dataDir, GameLog log, SceneCatalog scenes, string sceneName, ProgramOptions options)
    {
        var settings = new SqliteSettingsStore(Path.Combine(dataDir, SqliteSettingsStore.DefaultFileName), log);

        // The runtime owns the store and closes it when disposed.
        var runtime = new Runtime(scenes, log, settings)
        {
            DesignEvents = new DesignEventsClient(Path.Combine(dataDir, DesignEventsClient.OutboxFileName), log),
            AppEvents = new AppEventsClient(Path.Combine(dataDir, AppEventsClient.OutboxFileName), log),
        };
        try
        {
            if (options.Mute)
            {
                runtime.Audio = new SoundPlayer(SoundBank.Empty, SilentSink.Instance, mutedForLaunch: true);
                log.Write("sound: off for this launch (--mute)");
            }

            StartAnalyticsDelivery(runtime, options.AnalyticsUrl ?? settings.GetString(AnalyticsUrlSetting), log);
            if (options.Level is int chosen)
            {
                // The game reads the active level from the store when it starts, as it does after a win;
                // the shown number goes with it, or a first run would show "Level 0" over layout N.
                settings.SetInt(KEYS.LEVEL, chosen);
                settings.SetInt(KEYS.LEVEL_GUI, chosen);
            }

            // What the first load costs a fresh process, most of it code met for the first time: the
            // start-up benchmark reads this line from the log.
            long compiledBefore = JitInfo.GetCompiledMethodCount(currentThread: true);
            TimeSpan compilingBefore = JitInfo.GetCompilationTime(currentThread: true);
            long started = Stopwatch.GetTimestamp();
            runtime.LoadSceneNow(sceneName);
            double loadMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            log.Write(string.Create(CultureInfo.InvariantCulture,
                $"first scene '{sceneName}' loaded in {loadMs:F1} ms ({JitInfo.GetCompiledMethodCount(currentThread: true) - compiledBefore} methods compiled on the loading thread in {(JitInfo.GetCompilationTime(currentThread: true) - compilingBefore).TotalMilliseconds:F1} ms)"));
            return runtime;
        }
        catch
        {
            runtime.Dispose();
            throw;
        }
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

    private static void RunHeadless(Runtime runtime, ProgramOptions options, ScriptedInput? script, SessionDriver driver)
    {
        runtime.InputSource = driver.Wrap(script);
        int limit = options.Frames ?? (script is null && !driver.Autoplays ? DefaultHeadlessFrames : int.MaxValue);
        for (int frame = 0; frame < limit; frame++)
        {
            runtime.RunFrame(options.FrameTime);
            if (script is not null && (script.QuitRequested || (options.Frames is null && script.IsFinished)))
            {
                break;
            }

            if (driver.Finished)
            {
                break;
            }
        }
    }

    private static int RunWindow(Task<Runtime> loading, ProgramOptions options, ScriptedInput? script)
    {
        var host = new WindowHost(new WindowOptions
        {
            TargetFps = options.Fps ?? 60,
            VSync = options.VSync,
            FixedFrameTime = options.FixedStep ? options.FrameTime : null,
            Sounds = options.Mute ? null : GameSounds.RenderBank,
        });
        try
        {
            host.Open();
        }
        catch
        {
            DisposeWhenLoaded(loading);
            throw;
        }

        double windowOpenMs = Stopwatch.GetElapsedTime(s_started).TotalMilliseconds;
        Runtime runtime;
        try
        {
            runtime = loading.GetAwaiter().GetResult();
        }
        catch
        {
            host.Close();
            throw;
        }

        // Which of the two the first frame waited for, for the start-up benchmark.
        runtime.Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"start-up: window open {windowOpenMs:F0} ms, first scene ready {Stopwatch.GetElapsedTime(s_started).TotalMilliseconds:F0} ms after the program's start"));

        using (runtime)
        {
            using var driver = new SessionDriver(runtime, options.Autoplay, options.Attempts, options.Record, Out);
            return driver.Finish(RunInWindow(runtime, host, options, script, driver), headless: false);
        }
    }

    // The window failed: the load is seen through so that the runtime it made closes its store; a
    // fault of the load beside the window's own would say less, so it is dropped.
    private static void DisposeWhenLoaded(Task<Runtime> loading)
    {
        try
        {
            loading.Wait();
        }
        catch (AggregateException)
        {
            return;
        }

        loading.Result.Dispose();
    }

    private static int RunInWindow(Runtime runtime, WindowHost host, ProgramOptions options, ScriptedInput? script, SessionDriver driver)
    {
        host.Overlays.Add(new CanvasOverlay());
        host.Overlays.Add(new DebugOverlay(host));
        runtime.InputSource = driver.Wrap(new RaylibInputSource { Script = script });
        if (driver.Autoplayer is { } player)
        {
            // The autoplayer's finger plays on the window as it is, resized or not; the mouse is left out.
            player.Devices = new RaylibInputSource { ReadsPointer = false };
        }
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

            return script?.QuitRequested == true || driver.Finished;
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
