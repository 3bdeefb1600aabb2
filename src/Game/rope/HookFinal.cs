using Hookline.Engine.Core;
using Hookline.Engine.Physics;

namespace Hookline.Game.Rope;

/// <summary>
/// The hook of a finish-rope throw: it flies only as physics carries it from its spawn impulse and
/// sticks where it first touches something; the finish target recognises it by this component.
/// </summary>
public sealed partial class HookFinal
{
    [SceneField]
    public Template? _hitParticles;

    internal Vec3 _startPos;
    internal Vec3 _targetPos;
    internal bool isHookFly;

    private readonly Action<Vec3> setTargetPosHandler;

    public HookFinal()
    {
        setTargetPosHandler = SetTargetPos;
    }

    public void SetTargetPos(Vec3 pos)
    {
        _startPos = Transform.Position;
        _targetPos = pos;
        isHookFly = true;
    }

    protected override void OnEnabled() => Aim2.Teleporting += setTargetPosHandler;

    protected override void OnDisabled() => Aim2.Teleporting -= setTargetPosHandler;

    protected override void OnDestroyed() => Aim2.Teleporting -= setTargetPosHandler;

    protected override void OnFrame() => RaiseSendHookCoords(Transform.Position);

    protected override void OnContactBegin(in Contact contact)
    {
        if (_hitParticles is not null)
        {
            Scene!.Spawn(_hitParticles, Transform.Position, Quaternion.Identity);
        }

        isHookFly = false;
        if (GetComponent<RigidBody>() is { } body)
        {
            body.IsKinematic = true;
        }

        if (GetComponent<SphereCollider>() is { } sphere)
        {
            sphere.Enabled = false;
        }
    }
}
