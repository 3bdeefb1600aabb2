using Hookline.Engine.Physics;

namespace Hookline.Game.Level;

/// <summary>A fall zone below the level: the character dropping into it ends the attempt.</summary>
public sealed partial class FallTrigger
{
    protected override void OnTriggerBegin(Collider other)
    {
        if (LevelTags.IsPlayer(other.Object))
        {
            RaiseOnFall();
        }
    }
}
