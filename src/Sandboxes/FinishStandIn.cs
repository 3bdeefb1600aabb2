using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Game.Flow;
using Hookline.Game.Player;

namespace Hookline.Sandboxes;

/// <summary>
/// The flow sandbox's stand-in for a finish target, whose own component comes with the level objects:
/// the character reaching it stores its multiplier, and the level manager shows the win panel with the
/// joystick off while the character collapses.
/// </summary>
public sealed class FinishStandIn : Component
{
    private bool _reached;

    [SceneField]
    public GameManager? Manager { get; set; }

    [SceneField]
    public float Multiplier { get; set; } = 2f;

    protected override void OnTriggerBegin(Collider other)
    {
        if (_reached || !string.Equals(other.Object.Tag, "Player", StringComparison.Ordinal))
        {
            return;
        }

        _reached = true;
        Runtime.Settings.SetFloat(KEYS.MULT, Multiplier);
        Runtime.Settings.SetFloat(KEYS.STRING_MULT, Multiplier);
        Manager?.ShowWinPopUp();
        Manager?.JoystickOff();
        other.Object.GetComponent<RagdollActivator>()?.EnableRagdoll();
    }
}
