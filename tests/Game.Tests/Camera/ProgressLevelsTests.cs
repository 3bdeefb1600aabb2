/*
 * Stores a level number, builds two labels and the component that fills them, and reads both texts
 * after a single frame. The store is handed to the runtime with its value already set, since the
 * first frame must show it.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Storage;
using Hookline.Engine.Ui;
using Hookline.Game.Camera;
using Hookline.Game.Flow;

namespace Hookline.Game.Tests.Camera;

/// <summary>The level numbers at the two ends of the progress bar.</summary>
public sealed class ProgressLevelsTests
{
    /// <summary>
    /// The right label is the left plus one; a stored 0 is shown as level 1, giving the same pair
    /// as a stored 1.
    /// </summary>
    [Theory]
    [InlineData(12, "12", "13")]
    [InlineData(1, "1", "2")]
    [InlineData(0, "1", "2")]
    public void FirstFrame_ShowsTheShownLevelAndTheNext(int storedLevelGui, string from, string to)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(KEYS.LEVEL_GUI, storedLevelGui);
        UiLabel left = null!, right = null!;
        var scenes = new SceneCatalog();
        scenes.Add("test/progress-levels", scene =>
        {
            left = scene.CreateObject("From").AddComponent<UiLabel>();
            right = scene.CreateObject("To").AddComponent<UiLabel>();
            ProgressLevels ends = scene.CreateObject("Progress").AddComponent<ProgressLevels>();
            ends._from = left;
            ends._to = right;
        });
        using var runtime = new Runtime(scenes, new GameLog(toStandardOutput: false), settings) { RethrowHookErrors = true };
        runtime.LoadSceneNow(0);

        runtime.RunFrame(1f / 60f);

        Assert.Equal((from, to), (left.Text, right.Text));
    }
}
