/*
 * Keeps one target facing and turns the character toward it a little each frame. The mover's
 * static events only replace the target, while the rotation is written in the frame step alone, so
 * an event in mid-turn continues from the present rotation without a jump. The first frame sets
 * the forward facing as the starting target.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;

namespace Hookline.Game.Player;

/// <summary>Eases the character's rotation toward the facing the mover's channels choose: forward,
/// left or right, covering the share 6 × dt of the remaining turn each frame.</summary>
public sealed class PersRotate : Component
{
    private const float TurnRate = 6f;

    [SceneField]
    public Vec3 _toForward;

    [SceneField]
    public Vec3 _toLeft;

    [SceneField]
    public Vec3 _toRight;

    public Vec3 _curretDirection;

    private readonly Action toLeftHandler;
    private readonly Action toForwardHandler;
    private readonly Action toRightHandler;

    public PersRotate()
    {
        toLeftHandler = ToLeft;
        toForwardHandler = ToForward;
        toRightHandler = ToRight;
    }

    public void ToForward() => _curretDirection = _toForward;

    public void ToLeft() => _curretDirection = _toLeft;

    public void ToRight() => _curretDirection = _toRight;

    protected override void OnEnabled()
    {
        PersMover.LeftRotate += toLeftHandler;
        PersMover.NoRotate += toForwardHandler;
        PersMover.RightRotate += toRightHandler;
    }

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    protected override void OnFirstFrame() => ToForward();

    protected override void OnFrame() => EaseTowardDirection();

    private void EaseTowardDirection()
    {
        Quaternion target = Euler.ToRotation(_curretDirection);
        // At dt = 1/60 the share is 0.1: a turn of 90 degrees covers about 9 in the first frame
        // and about 8.1 in the next, slowing as it nears the target.
        Transform.Rotation = Euler.Lerp(Transform.Rotation, target, TurnRate * Clock.DeltaTime);
    }

    private void Unsubscribe()
    {
        PersMover.LeftRotate -= toLeftHandler;
        PersMover.NoRotate -= toForwardHandler;
        PersMover.RightRotate -= toRightHandler;
    }
}
