using Hookline.Engine.Physics;

namespace Hookline.Game.Level;

/// <summary>The body of a rotating obstacle: whatever strikes it, the character falls as a ragdoll.</summary>
public sealed partial class RotateObstacleTrigger
{
    protected override void OnFirstFrame() => Log("START");

    protected override void OnContactBegin(in Contact contact)
    {
        if (LevelTags.IsPlayer(contact.OtherObject))
        {
            Log("coll");
        }

        RaiseOnRotateFail();
    }
}
