using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Game.Player;

namespace Hookline.Sandboxes;

/// <summary>
/// The run sandbox's stand-in for the climb trigger, whose own behaviour comes later: when the
/// character enters, it hands the character's animation control its own height and starts the climb
/// animation. It raises no channel.
/// </summary>
public sealed class ClimbTriggerStandIn : Component
{
    protected override void OnTriggerBegin(Collider other)
    {
        if (!string.Equals(other.Object.Tag, "Player", StringComparison.Ordinal))
        {
            return;
        }

        AnimationControl? animation = other.Object.GetComponent<AnimationControl>();
        if (animation is null)
        {
            return;
        }

        animation.GetUpCoords(Transform.Position.Y);
        animation.Climb();
    }
}
