using Hookline.Engine.Core;
using Hookline.Engine.Physics;

namespace Hookline.Game.Level;

/// <summary>
/// Switches off the listed colliders of a ground piece once the character has left it, so that the
/// piece no longer collides for the rest of the attempt.
/// </summary>
public sealed class ColliderDisabled : Component
{
    [SceneField]
    public Collider[] colls = [];

    public void ColliderOff()
    {
        foreach (Collider collider in colls)
        {
            if (collider is not null)
            {
                collider.Enabled = false;
            }
        }
    }
}
