using Hookline.Engine.Physics;
using Hookline.Game.Player;

namespace Hookline.Game.Level;

/// <summary>The climb trigger at the foot of a wall: its own height is where the climb ends.</summary>
public sealed partial class UpPositionObstacleTrigger
{
    protected override void OnTriggerBegin(Collider other)
    {
        if (!LevelTags.IsPlayer(other.Object))
        {
            return;
        }

        RaiseSendUpCoords(Transform.Position.Y);
        other.Object.GetComponent<AnimationControl>()?.Climb();
    }
}
