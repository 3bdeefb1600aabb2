using Hookline.Engine.Core;
using Hookline.Engine.Physics;

namespace Hookline.Game.Input;

/// <summary>
/// A tutorial zone: whatever enters it slows the game and shows a prompt. A zone whose object is named
/// "ShootThigger" shows the shoot prompt for 3 s of game time; any other zone shows its prompt until the
/// prompt is closed, and is gone at once.
/// </summary>
public sealed class TutorTrigger : Component
{
    public const string SHOOT_ZONE = "ShootThigger";
    public const float SLOW_TIME = 0.5f;
    public const float SHOOT_PROMPT_SECONDS = 3f;

    [SceneField]
    public SceneObject? _tutorUI;

    [SceneField]
    public SceneObject? _tutorShoot;

    public void ShootTutorDelay()
    {
        _tutorShoot?.SetActive(false);
        GameClock.TimeScale = 1f;
        Scene!.Destroy(Object);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        bool isPromptZone = !string.Equals(Object.Name, SHOOT_ZONE, StringComparison.Ordinal);
        GameClock.TimeScale = SLOW_TIME;
        if (isPromptZone)
        {
            _tutorUI?.SetActive(true);
            Scene!.Destroy(Object);
        }
        else
        {
            _tutorShoot?.SetActive(true);
            Schedule(nameof(ShootTutorDelay), SHOOT_PROMPT_SECONDS);
        }
    }
}
