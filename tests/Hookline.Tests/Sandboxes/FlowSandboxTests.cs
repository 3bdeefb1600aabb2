/*
 * Plays the flow sandbox from scripted touches and checks what an attempt leaves behind: saved
 * settings, two analytics outboxes and the aiming state. Two tests build a Runtime in this process
 * through Open and step it frame by frame; the third starts the program as a child process, waits
 * for the win to reach its settings database, then kills it. The tests share the static
 * GameClock.TimeScale, which Open and Dispose set to 1, and each keeps its files in a temporary
 * folder of its own. Final results are read only once the writer has been disposed or killed;
 * ReadCoins alone looks while it is still running.
 */
using System.Diagnostics;
using System.Text.Json;
using Hookline.Engine.Analytics;
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Engine.Input;
using Hookline.Engine.Storage;
using Hookline.Game.Flow;
using Hookline.Game.Input;
using Hookline.Game.Player;

namespace Hookline.Hookline.Tests.Sandboxes;

/// <summary>The flow sandbox played headless with scripted input: whole attempts, from the start screen to the reload.</summary>
public sealed class FlowSandboxTests : IDisposable
{
    private const float FrameTime = 1f / 60f;
    /// <summary>
    /// xUnit builds a new instance for each test, so each test gets an empty folder and starts
    /// without saved progress.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("hookline-flow-").FullName;

    /// <summary>
    /// Everything expected below follows from the shipped script, so a change to its timing or
    /// touches can change the coins, sessions and events here.
    /// </summary>
    [Fact]
    public void ShippedScript_LosesRestartsAndWins_LeavingTheProgressAndBothOutboxesInOrder()
    {
        string scriptPath = Path.Combine(ContentLibrary.FindRoot()!, "scripts", "flow-sandbox.txt");
        ScriptedInput script = ScriptedInput.Parse(File.ReadAllText(scriptPath), scriptPath);
        using (Runtime runtime = Open(script))
        {
            // There is no frame limit: the loop ends only when the script asks to quit, so a
            // script without that command would never finish.
            while (!script.QuitRequested)
            {
                runtime.RunFrame(FrameTime);
            }

            // The continue button reloaded the scene into the next level's attempt.
            Assert.Equal("Level 2", runtime.Scene.FindObject("LevelNum")!.GetComponent<Engine.Ui.UiLabel>()!.Text);
            Assert.True(runtime.Scene.FindObject("start-screen")!.ActiveSelf);
        }

        // The runtime's using block has ended by now, so these values come from the file and not
        // from the running game's memory.
        using (var store = new SqliteSettingsStore(Path.Combine(_dataDir, SqliteSettingsStore.DefaultFileName), new GameLog(toStandardOutput: false)))
        {
            Assert.Equal(2, store.GetInt(KEYS.LEVEL));
            Assert.Equal(2, store.GetInt(KEYS.LEVEL_GUI));

            // Three coins before the fall, five on the way to the finish and ten more at the payout.
            Assert.Equal(18, store.GetInt(KEYS.COINS));
            // The Played reports below are numbered 0, 1 and 2, which leaves 3 as the stored
            // number.
            Assert.Equal(3, store.GetInt(AnalitycsEventsSystem.KEY_SESSION));
        }

        // The whole list is compared, so an extra, missing or reordered event fails. The win is
        // expected under number 2, the same number as the Started event right after it.
        Assert.Equal(
            [
                "progression Started Level 1", "design GameLaunched", "design Session:0:Started",
                "progression Failed Level 1", "progression Started Level 1", "design Session:0:Played",
                "progression Completed Level 2", "progression Started Level 2", "design Session:1:Played",
                "design Session:2:Played",
            ],
            Read(DesignEventsClient.OutboxFileName));
        Assert.Equal(
            [
                "app LevelStart LevelID=1", "app GameLaunched", "app SessionStarted SessionNumber=0",
                "app LevelFail LevelID=1", "app LevelStart LevelID=1", "app LevelComplete LevelID=2", "app LevelStart LevelID=2",
            ],
            Read(AppEventsClient.OutboxFileName));
    }

    [Fact]
    public void PressHeldThroughAFlight_AndLiftedInTheAir_LeavesNoAimingAfterTheLanding()
    {
        var script = new ScriptedInput();
        using Runtime runtime = Open(script);
        Tap(runtime, script, new Vec2(270, 300));
        PersMover mover = runtime.Scene.FindFirst<PersMover>()!;
        JoyStick stick = runtime.Scene.FindFirst<JoyStick>()!;
        Run(runtime, () => mover.Transform.Position.Z > 7f, 600);

        // The throw over the gap, as the shipped script makes it.
        script.Press(new Vec2(270, 600));
        // Nine steps of 4 pixels, one per frame, take the pointer from 600 down to 564: a 36-pixel
        // drag.
        for (int i = 1; i <= 9; i++)
        {
            script.MoveTo(new Vec2(270, 600 - (4 * i)));
            runtime.RunFrame(FrameTime);
        }

        script.Release();
        runtime.RunFrames(3, FrameTime);

        // A second press before the take-off, held while the joystick is switched off for the flight.
        // It aims at the next piece too: an aim into the sky would hit the backdrop, which the aim
        // refuses, and a refused aim before the hook is out leaves no throw to take off for.
        script.Press(new Vec2(300, 500));
        // Four steps of 9 pixels make the same 36-pixel drag as the first throw, but in fewer
        // frames, so that it is done before the take-off.
        for (int i = 1; i <= 4; i++)
        {
            script.MoveTo(new Vec2(300, 500 - (9 * i)));
            runtime.RunFrame(FrameTime);
        }

        Run(runtime, () => mover.isFly, 120);
        Assert.False(stick.Enabled);
        // This is the state under test: the joystick is disabled while it still holds an
        // unfinished drag.
        Assert.True(stick.Dragging);
        // The release has to come while the joystick is still off, so only ten frames of the
        // flight pass before it.
        runtime.RunFrames(10, FrameTime);
        script.Release();
        Run(runtime, () => stick.Enabled, 600);
        // Half a second after the joystick is back gives a leftover drag time to show itself as
        // slowed time or a visible aiming line.
        runtime.RunFrames(30, FrameTime);

        Assert.False(stick.Dragging);
        Assert.Equal(1f, GameClock.TimeScale);
        Assert.False(runtime.Scene.FindObject("Line")!.GetComponent<LineRenderer>()!.Enabled);
    }

    [Fact]
    public void KilledBetweenAWinAndTheReload_TheProgramLosesNoProgressThePanelShowed()
    {
        string scriptPath = Path.Combine(_dataDir, "win.txt");
        // One tap starts the run and one 36-pixel drag, from 600 to 564, throws the hook. The
        // script presses nothing after that, so the win panel stays unanswered and no reload
        // follows.
        File.WriteAllLines(scriptPath, ["0.5 press 270 300", "0.6 release", "2.6 press 270 600", "2.7 move 270 590", "2.8 move 270 580", "2.9 move 270 570", "3.0 move 270 564", "3.1 release"]);
        string program = Path.Combine(AppContext.BaseDirectory, "Hookline.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The huge frame count keeps the program from ending by itself before the test kills it.
        foreach (string arg in new[] { program, "--headless", "--frames", "2000000000", "--scene", "sandbox/flow", "--script", scriptPath, "--data-dir", _dataDir })
        {
            start.ArgumentList.Add(arg);
        }

        string settings = Path.Combine(_dataDir, SqliteSettingsStore.DefaultFileName);
        using (Process process = Process.Start(start)!)
        {
            // The empty handlers keep both redirected pipes drained; a full pipe would block the
            // child on its next write and the win would never come.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            try
            {
                // The payout is stored when the win panel shows: 5 coins on the way, 10 more at X2.
                Assert.True(SpinWait.SpinUntil(() => ReadCoins(settings) == 15, TimeSpan.FromSeconds(60)), "the run did not reach the win");
            }
            finally
            {
                // Killing gives the program no chance to save on exit, so only what it had already
                // stored counts. It sits in the finally block so that a timed-out wait leaves no
                // process behind, and the wait for the exit comes before the files are opened or
                // deleted.
                process.Kill();
                process.WaitForExit();
            }
        }

        using var store = new SqliteSettingsStore(settings, new GameLog(toStandardOutput: false));
        // The 5 coins of the run times the multiplier 2 give the 10 paid out, and 5 + 10 = 15. The
        // level numbers are still 1 because the kill came before the continue button was pressed.
        Assert.Equal(15, store.GetInt(KEYS.COINS));
        Assert.Equal(5, store.GetInt(KEYS.TEMP_COINS));
        Assert.Equal(2f, store.GetFloat(KEYS.MULT));
        Assert.Equal(1, store.GetInt(KEYS.LEVEL));
        Assert.Equal(1, store.GetInt(KEYS.LEVEL_GUI));
    }

    public void Dispose()
    {
        // The time scale is static and outlives the runtime, so a test that stops in the middle of
        // an aim would otherwise slow the tests after it.
        GameClock.TimeScale = 1f;
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// Returns -1 while the file, the table or the row can't be read yet. That never equals the
    /// awaited total, so the caller simply polls again.
    /// </summary>
    private static int ReadCoins(string settings)
    {
        if (!File.Exists(settings))
        {
            return -1;
        }

#pragma warning disable RS0030 // a test reading another process's store, not a frame loop
        // The pause limits the polling to about ten reads a second, since SpinUntil calls this
        // again and again.
        Thread.Sleep(100);
#pragma warning restore RS0030
        try
        {
            // Read-only mode keeps this connection from creating or changing the database that the
            // other process is writing.
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={settings};Mode=ReadOnly");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT value FROM settings WHERE key = 'coins'";
            // SQLite hands integers back as long; a missing row gives null, which fails the
            // pattern and becomes -1.
            return command.ExecuteScalar() is long coins ? (int)coins : -1;
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            // A locked or half-created database is expected while the program starts, so it counts
            // as not ready rather than as a failure.
            return -1;
        }
    }

    /// <summary>
    /// Frames run after the press as well as after the release, so the game sees two separate
    /// changes and not a press that is already over.
    /// </summary>
    private static void Tap(Runtime runtime, ScriptedInput script, Vec2 at)
    {
        script.Press(at);
        runtime.RunFrames(2, FrameTime);
        script.Release();
        runtime.RunFrames(2, FrameTime);
    }

    /// <summary>
    /// Steps until the condition holds and fails the test if it doesn't. The condition is asked
    /// before each frame and once more at the end, so one that comes true in the last allowed frame
    /// still passes; it must have no side effects.
    /// </summary>
    private static void Run(Runtime runtime, Func<bool> until, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !until(); i++)
        {
            runtime.RunFrame(FrameTime);
        }

        Assert.True(until(), $"not reached within {maxFrames} frames");
    }

    private Runtime Open(ScriptedInput script)
    {
        // The scale is set before the scene loads, and the input and both outboxes are attached
        // before it too, so the events of the first level start are already recorded.
        GameClock.TimeScale = 1f;
        var log = new GameLog(toStandardOutput: false);
        var runtime = new Runtime(GameScenes.Build(ContentLibrary.Open(GameScenes.Types())), log, new SqliteSettingsStore(Path.Combine(_dataDir, SqliteSettingsStore.DefaultFileName), log))
        {
            RethrowHookErrors = true,
            InputSource = script,
            DesignEvents = new DesignEventsClient(Path.Combine(_dataDir, DesignEventsClient.OutboxFileName), log),
            AppEvents = new AppEventsClient(Path.Combine(_dataDir, AppEventsClient.OutboxFileName), log),
        };
        runtime.LoadSceneNow("sandbox/flow");
        return runtime;
    }

    // Each event as "kind name [parameters]", without its time, id or (for session reports) value.
    private List<string> Read(string outbox)
    {
        var events = new List<string>();
        foreach (string line in File.ReadAllLines(Path.Combine(_dataDir, outbox)))
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement e = doc.RootElement;
            string kind = e.GetProperty("kind").GetString()!;
            // An app event named LevelStart with the parameter LevelID 1 becomes "app LevelStart
            // LevelID=1". Other kinds become an empty string and are left out of the list.
            string text = kind switch
            {
                "design" => "design " + e.GetProperty("path").GetString(),
                "progression" => $"progression {e.GetProperty("status").GetString()} {e.GetProperty("name").GetString()}",
                "app" => "app " + e.GetProperty("name").GetString() + Parameters(e),
                _ => string.Empty,
            };
            if (text.Length > 0)
            {
                events.Add(text);
            }
        }

        return events;
    }

    private static string Parameters(JsonElement e)
    {
        if (!e.TryGetProperty("parameters", out JsonElement parameters))
        {
            return string.Empty;
        }

        string text = string.Empty;
        foreach (JsonProperty p in parameters.EnumerateObject())
        {
            // Raw JSON text is used, so a number appears as 1 while a string would keep its
            // quotes.
            text += $" {p.Name}={p.Value.GetRawText()}";
        }

        return text;
    }
}
