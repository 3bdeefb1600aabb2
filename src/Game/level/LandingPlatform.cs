using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Game.Player;

namespace Hookline.Game.Level;

/// <summary>The top of a ground piece where a flight ends: the character landing in it rolls, and the
/// trigger is spent.</summary>
public sealed class LandingPlatform : Component
{
    protected override void OnTriggerBegin(Collider other)
    {
        if (!LevelTags.IsPlayer(other.Object) || other.Object.GetComponent<AnimationControl>() is not { } animation)
        {
            return;
        }

        animation.Roll();
        Scene!.Destroy(Object);
    }
}
