using Hookline.Engine.Core;

namespace Hookline.Game.Flow;

/// <summary>The defeat panel's restart button: reports the failure and reloads the game's scene; nothing stored changes.</summary>
public sealed class Restart : Component
{
    public void RestartLevel()
    {
        AnalitycsEventsSystem.LevelFailed(Runtime.Settings.GetInt(KEYS.LEVEL_GUI));
        Runtime.ReloadFirstScene();
    }
}
