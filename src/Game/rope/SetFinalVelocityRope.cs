using Hookline.Engine.Physics;

namespace Hookline.Game.Rope;

/// <summary>A one-shot trigger volume: the character entering it switches the aim to finish-rope mode.</summary>
public sealed partial class SetFinalVelocityRope
{
    internal const string PlayerTag = GameTags.Player;

    // The object goes at the end of the frame; a second "Player" collider may enter before then.
    private bool _fired;

    protected override void OnTriggerBegin(Collider other)
    {
        if (_fired || other.Object.Tag != PlayerTag)
        {
            return;
        }

        _fired = true;
        RaiseOnSetRopeVelocity();
        Scene!.Destroy(Object);
    }
}
