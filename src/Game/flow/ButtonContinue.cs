using Hookline.Engine.Core;

namespace Hookline.Game.Flow;

/// <summary>The win panel's continue button: advances the stored level, reports it and reloads the game's scene.</summary>
public sealed class ButtonContinue : Component
{
    /// <summary>A stored level this high after the step means the tenth layout was just won.</summary>
    public const int WRAP_FROM = 11;

    /// <summary>The first layout of the loop that repeats after the tenth (levels 1 to 3 are played once).</summary>
    public const int WRAP_TO = 4;

    public void NextLevel()
    {
        var settings = Runtime.Settings;
        settings.SetInt(KEYS.LEVEL, settings.GetInt(KEYS.LEVEL) + 1);
        settings.SetInt(KEYS.LEVEL_GUI, settings.GetInt(KEYS.LEVEL_GUI) + 1);
        if (settings.GetInt(KEYS.LEVEL) == WRAP_FROM)
        {
            settings.SetInt(KEYS.LEVEL, WRAP_TO);
        }

        AnalitycsEventsSystem.LevelCompleted(settings.GetInt(KEYS.LEVEL_GUI));
        Runtime.ReloadFirstScene();
    }
}
