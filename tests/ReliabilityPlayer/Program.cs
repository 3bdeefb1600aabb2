using System.Globalization;
using Hookline;
using Hookline.Engine.Analytics;
using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Engine.Storage;
using Hookline.Engine.Ui;

#pragma warning disable RS0030 // a child process of the kill test: what it prints is what the test reads

// Plays the flow sandbox headless with the program's own store and outboxes in DATA_DIR: start,
// collect the coins, throw over the gap, win, continue, again and again. After every frame it
// prints each HUD label whose text changed ("shown LevelNum Level 3"), flushed at once, so that
// whatever the test read was on screen before the kill.
if (args.Length is < 2 or > 3 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
{
    Console.Error.WriteLine("usage: Hookline.ReliabilityPlayer DATA_DIR SEED [crash]");
    return 2;
}

string dataDir = args[0];

// "crash": SEED log lines, then an exception nothing catches, from a log nobody disposes: the log
// must still hold every line.
if (args.Length == 3 && args[2] == "crash")
{
    var doomed = new GameLog(toStandardOutput: false);
    doomed.AppendToFile(Path.Combine(dataDir, "hookline.log"));
    for (int i = 0; i < seed; i++)
    {
        doomed.Write(i, " before the crash");
    }

    throw new InvalidOperationException("a crash on purpose");
}

using var log = new GameLog(toStandardOutput: false);
log.AppendToFile(Path.Combine(dataDir, "hookline.log"));
var settings = new SqliteSettingsStore(Path.Combine(dataDir, SqliteSettingsStore.DefaultFileName), log);
var script = new ScriptedInput();
using var runtime = new Runtime(GameScenes.Build(), log, settings)
{
    DesignEvents = new DesignEventsClient(Path.Combine(dataDir, DesignEventsClient.OutboxFileName), log),
    AppEvents = new AppEventsClient(Path.Combine(dataDir, AppEventsClient.OutboxFileName), log),
    InputSource = script,
};
runtime.LoadSceneNow("sandbox/flow");
Console.Out.Flush();

var random = new Random(seed);
var shown = new Dictionary<string, string>(StringComparer.Ordinal);
Scene? attemptScene = null;
var labels = new List<UiLabel>();
// Bounded, so that a test that dies before its kill leaves no process behind for long.
for (int frame = 0; frame < 200_000; frame++)
{
    if (!ReferenceEquals(attemptScene, runtime.Scene))
    {
        // A new attempt: start it, throw over the gap near the end of the first piece, then press
        // the continue button once the win panel is up. Small random shifts vary where a kill lands.
        attemptScene = runtime.Scene;
        float t = runtime.Clock.UnscaledTime + 0.5f + (float)(random.NextDouble() * 0.3);
        script.Add(new ScriptEvent(t, -1, ScriptCommand.Press, new Vec2(270, 300)));
        script.Add(new ScriptEvent(t + 0.1f, -1, ScriptCommand.Release, new Vec2(float.NaN)));
        script.Add(new ScriptEvent(t + 2.1f, -1, ScriptCommand.Press, new Vec2(270, 600)));
        for (int i = 1; i <= 4; i++)
        {
            script.Add(new ScriptEvent(t + 2.1f + (0.1f * i), -1, ScriptCommand.Move, new Vec2(270, i < 4 ? 600 - (10 * i) : 564)));
        }

        script.Add(new ScriptEvent(t + 2.6f, -1, ScriptCommand.Release, new Vec2(float.NaN)));
        script.Add(new ScriptEvent(t + 8.0f, -1, ScriptCommand.Press, new Vec2(270, 428)));
        script.Add(new ScriptEvent(t + 8.1f, -1, ScriptCommand.Release, new Vec2(float.NaN)));
    }

    runtime.RunFrame(1f / 60f);
    labels.Clear();
    foreach (SceneObject root in runtime.Scene.Roots)
    {
        root.GetComponentsInChildren(labels);
    }

    foreach (UiLabel label in labels)
    {
        if (label.Object.ActiveInHierarchy && (!shown.TryGetValue(label.Object.Name, out string? before) || before != label.Text))
        {
            shown[label.Object.Name] = label.Text;
            Console.Out.WriteLine($"shown {label.Object.Name} {label.Text}");
            Console.Out.Flush();
        }
    }
}

return 0;
