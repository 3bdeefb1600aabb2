using Hookline.Engine.Core;
using Hookline.Engine.Physics;

namespace Hookline.Game.Level;

/// <summary>A coin along the way: the character touching it plays the pickup effect where it stood,
/// reports its value and takes it away.</summary>
public sealed partial class Coin
{
    // One degree about the vertical, not the identity: the pickup effect has always been spawned so.
    private static readonly Quaternion PickupTurn = Engine.Core.Math.Euler.ToRotation(new Vec3(0f, 1f, 0f));

    [SceneField]
    public int _coinAmount;

    [SceneField]
    public Template? _coinParticles;

    protected override void OnTriggerBegin(Collider other)
    {
        if (!LevelTags.IsPlayer(other.Object))
        {
            return;
        }

        if (_coinParticles is not null)
        {
            Scene!.Spawn(_coinParticles, Transform.Position, PickupTurn);
        }

        RaiseGetCoin(_coinAmount);
        Scene!.Destroy(Object);
    }
}
