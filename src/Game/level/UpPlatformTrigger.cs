using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Game.Player;

namespace Hookline.Game.Level;

/// <summary>A one-shot ledge that leaves the character hanging: the first touch of the mover sets it
/// hanging and the ledge is gone.</summary>
public sealed class UpPlatformTrigger : Component
{
    protected override void OnContactBegin(in Contact contact)
    {
        if (contact.OtherObject.GetComponent<PersMover>() is not { } mover)
        {
            return;
        }

        mover.isHang = true;
        Scene!.Destroy(Object);
    }
}
