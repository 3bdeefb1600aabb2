using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Game.Flow;
using Hookline.Game.Player;

namespace Hookline.Sandboxes;

/// <summary>
/// The flow sandbox's stand-in for a fall zone, whose own component comes with the level objects: when
/// the character enters it, the level manager shows the defeat panel and the character collapses.
/// </summary>
public sealed class FallZoneStandIn : Component
{
    [SceneField]
    public GameManager? Manager { get; set; }

    protected override void OnTriggerBegin(Collider other)
    {
        if (!string.Equals(other.Object.Tag, "Player", StringComparison.Ordinal))
        {
            return;
        }

        Manager?.ShowDefeatPopUp();
        other.Object.GetComponent<RagdollActivator>()?.EnableRagdoll();
    }
}
