using Hookline.Engine.Core;
using Hookline.Engine.Physics;

namespace Hookline.Game.Level;

/// <summary>A banner across the way that the character breaks through: gone at its first pass.</summary>
public sealed class BannerControl : Component
{
    protected override void OnTriggerBegin(Collider other)
    {
        if (LevelTags.IsPlayer(other.Object))
        {
            Scene!.Destroy(Object);
        }
    }
}
