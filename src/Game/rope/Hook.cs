/*
 * Carries a thrown hook to its landing point by writing its position each frame. Aim2.Teleporting
 * delivers the point to SetTargetPos, which records the start of the flight and raises isHookFly;
 * OnFrame moves the hook while that flag is up, and a contact lowers it and freezes the hook. The
 * event is heard only while the hook is enabled, so a point announced before that is missed.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Physics;

namespace Hookline.Game.Rope;

/// <summary>
/// The hook of an ordinary throw: it takes the landing point from the throw and flies there on a
/// scripted path, first closing in sideways while it climbs, then diving straight at the point; it
/// sticks where it first touches something and reports its position every frame.
/// </summary>
public sealed partial class Hook
{
    internal const float RiseFactor = 20f;
    internal const float RiseStep = 0.5f;
    internal const float DiveSpeed = 85f;
    internal const float ParticleSeconds = 1f;

    [SceneField]
    public Template? _hitParticlesPrefab;

    internal Vec3 _startPos;
    internal Vec3 _targetPos;
    internal bool isHookFly;

    private readonly Action<Vec3> setTargetPosHandler;

    public Hook()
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

    /// <summary>
    /// Removing a handler that OnDisabled has already removed does nothing, so the two may both
    /// run.
    /// </summary>
    protected override void OnDestroyed() => Aim2.Teleporting -= setTargetPosHandler;

    protected override void OnFrame()
    {
        if (isHookFly)
        {
            FlyStep(Clock.DeltaTime);
        }

        RaiseSendHookCoords(Transform.Position);
    }

    protected override void OnContactBegin(in Contact contact)
    {
        SpawnHitParticles();
        RaiseTargetPos(Transform.Position);
        isHookFly = false;
        Stick();
    }

    private void FlyStep(float dt)
    {
        Vec3 position = Transform.Position;
        float distance = Vec3.Distance(position, _targetPos);
        float startDistance = Vec3.Distance(_startPos, _targetPos);
        // A throw that starts 20 units away climbs until 10 remain, then dives. The climbing goal
        // stays RiseStep above the current height, so it rises with the hook; at dt = 1/60 a step
        // covers a third of the gap, about 0.17 upwards.
        if (distance > 0.5f * startDistance)
        {
            var goal = new Vec3(_targetPos.X, position.Y + RiseStep, _targetPos.Z);
            Transform.Position = VecMath.Lerp(position, goal, RiseFactor * dt);
        }
        else
        {
            Transform.Position = VecMath.MoveToward(position, _targetPos, DiveSpeed * dt);
        }
    }

    private void SpawnHitParticles()
    {
        if (_hitParticlesPrefab is null)
        {
            return;
        }

        SceneObject particles = Scene!.Spawn(_hitParticlesPrefab, Transform.Position, Quaternion.Identity);
        Scene.Destroy(particles, ParticleSeconds);
    }

    private void Stick()
    {
        // Either component may be absent; its step is then skipped.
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
