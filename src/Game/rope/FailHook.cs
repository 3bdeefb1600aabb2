using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Physics;

namespace Hookline.Game.Rope;

/// <summary>
/// The hook of a throw at a fail wall: it flies from its spawn impulse, and at its first contact with
/// anything but the character it turns into a pass-through object that comes back to the hand. It
/// ends the rope when it touches the character or is back at (or behind) the hand's z.
/// </summary>
public sealed partial class FailHook
{
    internal const string PlayerTag = GameTags.Player;
    internal const float FlyFactor = 12f;
    internal const float BackFactor = 10f;
    internal const float RiseStep = 0.5f;
    internal const float ParticleSeconds = 1f;

    [SceneField]
    public Template? _hitParticlesPrefab;

    internal Transform? _playerPos;
    internal Vec3 _startPos;
    internal Vec3 _targetPos;
    internal Vec3 _backPos;
    internal bool isHookFly;
    internal bool isHookBack;

    // The rope ends once: a contact with the character and the z test may both come in one frame.
    private bool _ropeEnded;

    private readonly Action<Vec3> setTargetPosHandler;

    public FailHook()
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

    protected override void OnFirstFrame() => _playerPos = Scene!.FindFirst<HandPos>()?.Transform;

    protected override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        bool hasHand = ReadHand();
        if (isHookFly)
        {
            FlyStep(dt);
        }

        if (hasHand)
        {
            if (isHookBack)
            {
                BackStep(dt);
            }

            if (Transform.Position.Z <= _backPos.Z)
            {
                EndRope();
            }
        }

        RaiseSendHookCoords(Transform.Position);
    }

    protected override void OnContactBegin(in Contact contact)
    {
        if (isHookBack)
        {
            return;
        }

        if (contact.OtherObject.Tag == PlayerTag)
        {
            EndRope();
        }
        else
        {
            TurnToPassThrough();
        }

        RaiseTargetPos(Transform.Position);
        isHookFly = false;
        isHookBack = true;
        if (GetComponent<RigidBody>() is { } body)
        {
            body.IsKinematic = true;
        }
    }

    // Without a hand in the scene there is nowhere to come back to: the hook then ends only at the character.
    private bool ReadHand()
    {
        if (_playerPos is null)
        {
            return false;
        }

        if (SceneObject.IsAlive(_playerPos.Object))
        {
            _backPos = _playerPos.Position;
        }

        return true;
    }

    private void FlyStep(float dt)
    {
        Vec3 position = Transform.Position;
        float distance = Vec3.Distance(position, _targetPos);
        float startDistance = Vec3.Distance(_startPos, _targetPos);
        Vec3 goal = distance > 0.5f * startDistance
            ? new Vec3(_targetPos.X, position.Y + RiseStep, _targetPos.Z)
            : _targetPos;
        Transform.Position = VecMath.Lerp(position, goal, FlyFactor * dt);
    }

    // Easing closes a fixed share of the gap each frame and never quite arrives; a hook within the
    // engine's equality distance of a hand that stands still would hover just in front of it for good.
    private void BackStep(float dt)
    {
        Vec3 position = VecMath.Lerp(Transform.Position, _backPos, BackFactor * dt);
        Transform.Position = VecMath.Equal(position, _backPos) ? _backPos : position;
    }

    private void EndRope()
    {
        if (_ropeEnded)
        {
            return;
        }

        _ropeEnded = true;
        RaiseDestroyRope();
        Scene!.Destroy(Object);
    }

    private void TurnToPassThrough()
    {
        if (GetComponent<SphereCollider>() is { } sphere)
        {
            sphere.IsTrigger = true;
        }

        if (_hitParticlesPrefab is not null)
        {
            SceneObject particles = Scene!.Spawn(_hitParticlesPrefab, Transform.Position, Quaternion.Identity);
            Scene.Destroy(particles, ParticleSeconds);
        }
    }
}
