using Hookline.Autoplay;
using Hookline.Engine;
using Hookline.Engine.Analytics;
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

    // The game: the start screen over the stored level, the first scene of the catalogue.
    private const string DefaultScene = "game";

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
        string dataDir = DataFolder.Resolve(options.DataDir);
        var log = new GameLog();
        log.AppendToFile(Path.Combine(dataDir, "hookline.log"));
        ScriptedInput? script = options.Script is null ? null : ScriptedInput.Parse(ReadScript(options.Script), options.Script);

        // The runtime owns the store and closes it when disposed.
        var settings = new SqliteSettingsStore(Path.Combine(dataDir, SqliteSettingsStore.DefaultFileName), log);
        using var runtime = new Runtime(GameScenes.Build(), log, settings)
        {
            DesignEvents = new DesignEventsClient(Path.Combine(dataDir, DesignEventsClient.OutboxFileName), log),
            AppEvents = new AppEventsClient(Path.Combine(dataDir, AppEventsClient.OutboxFileName), log),
        };
        if (options.Level is int level)
        {
            // The game reads the active level from the store when it starts, as it does after a win.
            settings.SetInt(KEYS.LEVEL, level);
        }

        string sceneName = options.Scene ?? DefaultScene;
        if (runtime.Scenes.IndexOf(sceneName) < 0)
        {
            Error($"no scene named '{sceneName}'");
            return 2;
        }

        runtime.LoadSceneNow(sceneName);
        Autoplayer? autoplayer = options.Autoplay ? new Autoplayer(runtime) { AttemptLimit = options.Attempts } : null;
        if (autoplayer is not null)
        {
            autoplayer.AttemptEnded += a => Out(AutoplayReport.Line(a));
        }

        InputRecorder? recorder = null;
        try
        {
            if (options.Headless)
            {
                IInputSource? source = (IInputSource?)autoplayer ?? script;
                recorder = Record(options, source);
                RunHeadless(runtime, options, recorder ?? source, autoplayer is null ? script : null, autoplayer);
            }
            else
            {
                IInputSource source = (IInputSource?)autoplayer ?? new RaylibInputSource { Script = script };
                recorder = Record(options, source);
                RunWindow(runtime, options, recorder ?? source, script, autoplayer);
            }
        }
        finally
        {
            recorder?.Dispose();
        }

        if (autoplayer is null)
        {
            return 0;
        }

        if (Environment.GetEnvironmentVariable("HOOKLINE_DEBUG_THROWS") is not null)
        {
            foreach (ThrowRecord t in autoplayer.Throws)
            {
                Out($"throw {t.Piece} from {t.From} window {t.Window}");
            }
        }

        Out(AutoplayReport.Summary(autoplayer.Results));
        return AutoplayReport.AllWon(autoplayer.Results, options.Attempts) ? 0 : 1;
    }

    private static InputRecorder? Record(ProgramOptions options, IInputSource? source) =>
        options.Record is null || source is null ? null : new InputRecorder(source, options.Record);

    private static void RunHeadless(Runtime runtime, ProgramOptions options, IInputSource? source, ScriptedInput? script, Autoplayer? autoplayer)
    {
        runtime.InputSource = source;
        int limit = options.Frames ?? (script is null && autoplayer is null ? DefaultHeadlessFrames : int.MaxValue);
        for (int frame = 0; frame < limit; frame++)
        {
            runtime.RunFrame(options.FrameTime);
            if (script is not null && (script.QuitRequested || (options.Frames is null && script.IsFinished)))
            {
                break;
            }

            if (autoplayer is not null && (autoplayer.IsFinished || autoplayer.IsStuck))
            {
                break;
            }
        }

        if (script is not null || autoplayer is not null)
        {
            Out($"state-hash: {StateHash.Of(runtime)}");
        }
    }

    private static void RunWindow(Runtime runtime, ProgramOptions options, IInputSource source, ScriptedInput? script, Autoplayer? autoplayer)
    {
        var host = new WindowHost(new WindowOptions { TargetFps = options.Fps, VSync = options.VSync });
        host.Overlays.Add(new CanvasOverlay());
        runtime.InputSource = source;
        if (script is not null)
        {
            script.ScreenshotRequested += host.RequestScreenshot;
        }

        int frames = options.Frames ?? 0;
        int ran = 0;
        host.Run(runtime, frames, () =>
        {
            ran++;
            if (options.Screenshot is not null && frames > 0 && ran == frames)
            {
                host.RequestScreenshot(options.Screenshot);
            }

            return script?.QuitRequested == true || autoplayer?.IsFinished == true;
        });
    }

    private static string ReadScript(string path)
    {
        try
        {
            return File.ReadAllText(path);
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
