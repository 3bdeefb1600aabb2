using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;

namespace Hookline.Game.Camera;

/// <summary>Eases its object after a target, a little behind it along z, closing the share 10 × dt of
/// the gap every physics step, and copies the target's rotation exactly.</summary>
public sealed class Follower : Component
{
    private const float Rate = 10f;

    [SceneField]
    public Transform? _target;

    /// <summary>Distance kept behind the target along z, in world units.</summary>
    [SceneField]
    public float _offset = 2f;

    protected override void OnPhysicsStep() => FollowTarget(Clock.DeltaTime);

    private void FollowTarget(float dt)
    {
        if (_target is null)
        {
            return;
        }

        Vec3 target = _target.Position;
        Transform.Position = Step(Transform.Position, new Vec3(target.X, target.Y, target.Z - _offset), dt);
        Transform.Rotation = _target.Rotation;
    }

    /// <summary>One step toward the goal: the share 10 × dt of the gap, the goal itself from dt = 0.1 on.</summary>
    internal static Vec3 Step(Vec3 position, Vec3 goal, float dt) => VecMath.Lerp(position, goal, dt * Rate);
}
