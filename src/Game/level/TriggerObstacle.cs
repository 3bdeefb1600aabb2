using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Game.Enemies;

namespace Hookline.Game.Level;

/// <summary>An obstacle that ends the attempt when the character runs into it; on an enemy's body it
/// knocks the enemy over first.</summary>
public sealed partial class TriggerObstacle
{
    [SceneField]
    public bool isEnemy;

    [SceneField]
    public EnemyRagdoll? enemyRagdoll;

    protected override void OnContactBegin(in Contact contact)
    {
        if (!LevelTags.IsPlayer(contact.OtherObject))
        {
            return;
        }

        if (isEnemy)
        {
            enemyRagdoll?.EnableRagdoll();
        }

        RaiseCollisionWithObstacle();
    }
}
