using Hookline.Engine.Core;
using Hookline.Engine.Ui;
using Hookline.Game.Flow;

namespace Hookline.Game.Camera;

/// <summary>Writes the shown level number and the next one at the two ends of the progress bar, once,
/// on its first frame (after the level manager has stored the first-run progress).</summary>
public sealed class ProgressLevels : Component
{
    [SceneField]
    public UiLabel? _from;

    [SceneField]
    public UiLabel? _to;

    protected override void OnFirstFrame() => ShowLevelNumbers();

    private void ShowLevelNumbers()
    {
        // An empty store reads 0; the first level shows as 1, as the level label does after its first run.
        int shown = System.Math.Max(1, Runtime.Settings.GetInt(KEYS.LEVEL_GUI));
        _from?.SetNumber(shown);
        _to?.SetNumber(shown + 1);
    }
}
