using Hookline.Autoplay;
using Hookline.Engine.Input;
using Hookline.Game.Flow;

namespace Hookline.Hookline.Tests.Game;

/// <summary>
/// A win of level 1, recorded with <c>--headless --autoplay --record FILE</c> on an empty data folder,
/// replayed headless: the session ends in exactly the state fingerprinted beside the recording. A
/// change of update order, physics, the runner's moves or the first level's layout shows here; when
/// such a change is meant, record the win again and store the fingerprint this test then reports.
/// </summary>
public sealed class RecordedReplayTests : IDisposable
{
    private readonly GameSession _game = new();

    [Fact]
    public void RecordedWinOfLevelOne_ReplayedHeadless_EndsInTheFingerprintedState()
    {
        string folder = RecordingsFolder();
        string file = Path.Combine(folder, "level-01-win.txt");
        ScriptedInput script = ScriptedInput.Parse(File.ReadAllText(file), file);
        _game.Start(script);

        // As the program does: frames until the script's last event has been applied.
        _game.RunUntil(() => script.IsFinished, 60 * 90);

        Assert.Equal(2, _game.Settings.GetInt(KEYS.LEVEL));
        Assert.Equal(File.ReadAllText(Path.Combine(folder, "level-01-win.hash")).Trim(), StateHash.Of(_game.Runtime));
    }

    /// <summary>
    /// Level 1's prompts never stand over a result panel: not in the recorded win, and not when the player
    /// lands on the last piece and never throws (the recording cut before its final press), so that the
    /// runner steps off the end while the shoot prompt's 3 s run.
    /// </summary>
    [Theory]
    [InlineData(false, "WinPanel")]
    [InlineData(true, "DefeatPanel")]
    public void RecordedLevelOne_ShowsNoTutorialPromptOverAResultPanel(bool withoutTheFinalThrow, string panelShown)
    {
        string file = Path.Combine(RecordingsFolder(), "level-01-win.txt");
        string[] lines = File.ReadAllLines(file);
        // The last press is the continue button's; the one before it throws the final hook.
        int continuePress = Array.FindLastIndex(lines, l => l.Contains(" press ", StringComparison.Ordinal));
        int finalThrow = Array.FindLastIndex(lines, continuePress - 1, l => l.Contains(" press ", StringComparison.Ordinal));
        int kept = withoutTheFinalThrow ? finalThrow : lines.Length;
        _game.Start(ScriptedInput.Parse(string.Join("\n", lines[..kept]), file));

        bool shootPromptShown = false;
        _game.RunUntil(
            () =>
            {
                shootPromptShown |= IsShown("ShootPrompt");
                if (IsShown("WinPanel") || IsShown("DefeatPanel"))
                {
                    Assert.False(IsShown("ShootPrompt"), "the shoot prompt stands over a result panel");
                    Assert.False(IsShown("TutorialPrompt"), "the aiming prompt stands over a result panel");
                    return IsShown(panelShown);
                }

                return false;
            },
            60 * 60);
        Assert.True(shootPromptShown, "the shoot zone never showed its prompt");
    }

    [Fact]
    public void RecordedSession_ParsesBackIntoTheSameInput()
    {
        var inner = new ScriptedInput();
        inner.Add(new ScriptEvent(0f, 2, ScriptCommand.Press, new Vec2(270, 480)));
        inner.Add(new ScriptEvent(0f, 3, ScriptCommand.Move, new Vec2(250.5f, 400.25f)));
        inner.Add(new ScriptEvent(0f, 5, ScriptCommand.Release, new Vec2(float.NaN)));
        inner.Add(new ScriptEvent(0f, 6, ScriptCommand.Key, Key: Key.F));
        string path = Path.Combine(_game.DataDir, "recorded.txt");
        var recorder = new InputRecorder(inner, path);
        using var runtime = new global::Hookline.Engine.Core.Runtime(new global::Hookline.Engine.Core.SceneCatalog()) { InputSource = recorder };
        var lines = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            runtime.RunFrame(1f / 60f);
        }

        recorder.Dispose();
        foreach (string line in File.ReadAllLines(path))
        {
            if (!line.StartsWith('#'))
            {
                lines.Add(line);
            }
        }

        Assert.Equal(["f2 press 270 480", "f3 move 250.5 400.25", "f5 release 250.5 400.25", "f6 key F"], lines);
        Assert.False(ScriptedInput.Parse(File.ReadAllText(path), path).IsFinished);
    }

    public void Dispose() => _game.Dispose();

    private bool IsShown(string name) => _game.Runtime.Scene.FindObject(name)?.ActiveInHierarchy == true;

    private static string RecordingsFolder()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tests", "Hookline.Tests", "Game", "Recordings");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("tests/Hookline.Tests/Game/Recordings not found above the test binaries");
    }
}
