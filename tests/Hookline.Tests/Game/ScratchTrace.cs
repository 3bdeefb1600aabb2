/*
 * Plays one level with the autoplayer, with no assertions, and writes the runner's motion and then
 * the captured log to the test output. The level number goes into an in-memory settings store
 * before the runtime is built, the autoplayer becomes the input source before the "game" scene
 * loads, and the log is written out once the frame loop has ended.
 */
using Hookline.Autoplay;
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Storage;
using Hookline.Game.Flow;
using Hookline.Game.Player;
using Xunit.Abstractions;

namespace Hookline.Hookline.Tests.Game;

public sealed class ScratchTrace(ITestOutputHelper output)
{
    [Fact]
    public void Trace()
    {
        int level = int.Parse(Environment.GetEnvironmentVariable("TRACE_LEVEL") ?? "2", System.Globalization.CultureInfo.InvariantCulture);
        GameClock.TimeScale = 1f;
        var settings = new MemorySettingsStore();
        settings.SetInt(KEYS.LEVEL, level);
        settings.SetInt(KEYS.LEVEL_GUI, level);
        var log = new GameLog(toStandardOutput: false, capture: true);
        using var runtime = new Runtime(GameScenes.Build(ContentLibrary.Open(GameScenes.Types())), log, settings);
        var player = new Autoplayer(runtime) { AttemptLimit = 1 };
        runtime.InputSource = player;
        runtime.LoadSceneNow("game");
        // Ends after 5400 frames, 90 seconds at 60 frames a second, if the autoplayer has not
        // finished sooner.
        for (int f = 0; f < 60 * 90 && !player.IsFinished; f++)
        {
            runtime.RunFrame(1f / 60f);
            if (f % 10 == 0 && runtime.Scene.FindFirst<PersMover>() is { } m)
            {
                // The three angles are private fields looked up by name, so renaming one in
                // PersMover still compiles but makes GetField return null and this trace throw.
                var ang = typeof(PersMover).GetField("_angleForward", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(m);
                var angU = typeof(PersMover).GetField("_angleUp", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(m);
                var angS = typeof(PersMover).GetField("_angleSide", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(m);
                output.WriteLine($"{f} s{angS} u{angU} f{ang} {m.Transform.Position} fly={m.isFly} fall={m.isFall} climb={m.isClimb} ts={GameClock.TimeScale} on={m.tempCollisionObj?.Name}");
            }
        }

        foreach (string l in log.Lines)
        {
            if (!l.Contains("POS", StringComparison.Ordinal) && !l.Contains("position from", StringComparison.Ordinal))
            {
                output.WriteLine(l);
            }
        }
    }
}
