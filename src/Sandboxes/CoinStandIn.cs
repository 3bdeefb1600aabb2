using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Game.Flow;

namespace Hookline.Sandboxes;

/// <summary>
/// The flow sandbox's stand-in for a coin, whose own component comes with the level objects: the
/// character touching it adds its amount through the level manager, leaves a sparkle and takes it away.
/// </summary>
public sealed class CoinStandIn : Component
{
    [SceneField]
    public GameManager? Manager { get; set; }

    [SceneField]
    public int Amount { get; set; } = 1;

    [SceneField]
    public Template? Pickup { get; set; }

    protected override void OnTriggerBegin(Collider other)
    {
        if (!string.Equals(other.Object.Tag, "Player", StringComparison.Ordinal))
        {
            return;
        }

        if (Pickup is not null)
        {
            Scene!.Spawn(Pickup, Transform.Position, Quaternion.Identity);
        }

        Manager?.UpdateCoins(Amount);
        Scene!.Destroy(Object);
    }
}
