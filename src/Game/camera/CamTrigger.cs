using Hookline.Engine.Core;
using Hookline.Engine.Physics;

namespace Hookline.Game.Camera;

/// <summary>A zone that announces once that the character passed it on the left or on the right,
/// then removes itself; anything else passing through leaves it in place.</summary>
public sealed partial class CamTrigger
{
    private const string PlayerTag = "Player";

    [SceneField]
    public bool isLeft;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Object.Tag != PlayerTag)
        {
            return;
        }

        if (isLeft)
        {
            RaiseOnLeft();
        }
        else
        {
            RaiseOnRight();
        }

        Scene?.Destroy(Object);
    }
}
