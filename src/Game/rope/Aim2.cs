/*
 * Runs a throw in three stages that share _destinationpoint, isFailWallPoint and aimObject. While
 * the drag lasts, the frame step casts a ray and fills these fields; on release
 * SetDestinationPosition raises Throw or ThrowRun, which drive the throwing animation, and
 * schedules Delay. Delay reads the fields again, spawns the matching hook and, unless the target
 * is a fail wall, raises Teleporting, which starts the mover's flight. A zero _destinationpoint
 * means "no target" throughout. DestroyRope events from the mover or the failed hook remove the
 * spawned hook.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Effects;
using Hookline.Engine.Physics;
using Hookline.Game.Input;
using Hookline.Game.Player;

namespace Hookline.Game.Rope;

/// <summary>
/// Turns a drag on the joystick into a throw: while the finger is down the game runs at half speed,
/// a ray from above the aim origin picks the target and the aim line shows it, green or red, as an
/// arc or (in finish-rope mode) a straight line; on release the kind of throw is announced at once and
/// the hook follows 0.2 s later.
/// </summary>
public sealed partial class Aim2
{
    internal const int TouchedGroundLayer = GameLayers.TouchedGround;
    internal const int FailWallLayer = GameLayers.FailWall;
    internal const int IgnoreRayLayer = GameLayers.IgnoreRay;
    internal const int ArcPointCount = 11;
    internal const float AimTimeScale = 0.5f;
    internal const float ThrowDelaySeconds = 0.2f;
    internal const float DutchDelaySeconds = 0.5f;

    /// <summary>
    /// Clears only the ignored layer's bit, so touched ground and fail walls still stop the ray and
    /// can be told apart by their layer.
    /// </summary>
    private const int RayLayers = ~(1 << IgnoreRayLayer);
    private static readonly Vec3 ControlPointLift = new(0f, 2f, 0f);

    [SceneField]
    public LineRenderer? _lineRenderer;

    [SceneField]
    public Template? _ropePrefab;

    [SceneField]
    public Template? _ropePrefabFinal;

    [SceneField]
    public Template? _ropeFailPrefab;

    [SceneField]
    public Material? red;

    [SceneField]
    public Material? green;

    /// <summary>
    /// Overwritten with the object hit at each accepted aim; SetDutchDelay later compares its X
    /// with the aim's own.
    /// </summary>
    [SceneField]
    public SceneObject? aimObject;

    [SceneField]
    public SceneObject? cameraTarget;

    [SceneField]
    public SceneObject? aPos;

    [SceneField]
    public SceneObject? bPos;

    internal SceneObject? _tempHook;
    internal Vec3 _direction;
    internal Vec3 _destinationpoint;
    internal bool isDrag;
    /// <summary>
    /// Selects more than the prefab: it also decides the line's shape, the landing X and whether
    /// the hook gets an impulse.
    /// </summary>
    internal bool isFinishRope;
    internal bool isFailWallPoint;

    private readonly Action<Vec2> inputVectorHandler;
    private readonly Action<JoyStick.State> inputJoystickStateHandler;
    private readonly Action setDestinationPositionHandler;
    private readonly Action destroyTempHookHandler;
    private readonly Action changeRopeVelocityHandler;

    public Aim2()
    {
        inputVectorHandler = InputVector;
        inputJoystickStateHandler = InputJoystickState;
        setDestinationPositionHandler = SetDestinationPosition;
        destroyTempHookHandler = DestroyTempHook;
        changeRopeVelocityHandler = ChangeRopeVelocity;
    }

    /// <summary>
    /// Vertical drag counts twice as much as horizontal: (0.5, 0.25) gives (1, 1, 0). Unlike in
    /// Aim, the signs are kept, so the ray follows the drag.
    /// </summary>
    public void InputVector(Vec2 coords) => _direction = new Vec3(2f * coords.X, 4f * coords.Y, 0f);

    public void InputJoystickState(JoyStick.State state) => isDrag = state == JoyStick.State.Start;

    public void SetDestinationPosition()
    {
        // Stands before the target test so that normal speed returns even when the release has
        // nothing to throw at.
        GameClock.TimeScale = 1f;
        if (HasDestination)
        {
            // ThrowRun makes the animation return to running by itself after half a second, which
            // suits a throw that does not carry the character away; Throw leaves the throwing
            // state in place.
            if (isFailWallPoint)
            {
                RaiseThrowRun();
            }
            else
            {
                RaiseThrow();
            }
        }

        Schedule(nameof(Delay), ThrowDelaySeconds);
    }

    public void Delay()
    {
        // The target is tested again because a new drag during the delay may have been refused and
        // have set it to zero.
        if (!HasDestination)
        {
            return;
        }

        Vec3 offset = _destinationpoint - Transform.Position;
        if (isFailWallPoint)
        {
            // A fail wall gets a hook but no Teleporting event, so the mover is not sent toward
            // it. Half the offset is the impulse: (0, 2, 10) gives (0, 1, 5).
            SpawnHook(_ropeFailPrefab, offset / 2f);
            RaiseHasHook();
            return;
        }

        Schedule(nameof(SetDutchDelay), DutchDelaySeconds);
        if (isFinishRope)
        {
            SpawnHook(_ropePrefabFinal, offset / 2f);
        }
        else
        {
            // A null impulse leaves the hook without a push from here; only the finish and fail
            // hooks are pushed.
            SpawnHook(_ropePrefab, null);
        }

        RaiseTeleporting(_destinationpoint);
        RaiseHasHook();
    }

    public void SetDutchDelay()
    {
        float aimedX = aimObject is null ? Transform.Position.X : aimObject.Transform.Position.X;
        // Gives -1 for a target to the left in X and 1 otherwise: with the aim at X = 0, a target
        // at -2 gives -1, while one at 0 or a missing aimObject gives 1.
        RaiseSideDutch(aimedX < Transform.Position.X ? -1 : 1);
    }

    public void ChangeRopeVelocity() => isFinishRope = true;

    public void DestroyTempHook()
    {
        // The field keeps its reference after the hook is destroyed, and two events can ask for
        // the same removal, so the hook is checked first.
        if (SceneObject.IsAlive(_tempHook))
        {
            Scene!.Destroy(_tempHook!);
        }
    }

    // The arc's points are kept from the start, so the first aim of a scene grows no list.
    protected override void OnCreate() => _lineRenderer?.Points.EnsureCapacity(ArcPointCount);

    protected override void OnEnabled() => Subscribe();

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    protected override void OnFrame() => AimStep();

    /// <summary>The landing point counts as unset when it is the zero vector.</summary>
    private bool HasDestination => _destinationpoint.LengthSquared() >= 1e-10f;

    private void Subscribe()
    {
        JoyStick.OutputVector += inputVectorHandler;
        JoyStick.StateUpdate += inputJoystickStateHandler;
        JoyStick.ResetDrag += setDestinationPositionHandler;
        PersMover.DestroyRope += destroyTempHookHandler;
        FailHook.DestroyRope += destroyTempHookHandler;
        SetFinalVelocityRope.OnSetRopeVelocity += changeRopeVelocityHandler;
    }

    private void Unsubscribe()
    {
        JoyStick.OutputVector -= inputVectorHandler;
        JoyStick.StateUpdate -= inputJoystickStateHandler;
        JoyStick.ResetDrag -= setDestinationPositionHandler;
        PersMover.DestroyRope -= destroyTempHookHandler;
        FailHook.DestroyRope -= destroyTempHookHandler;
        SetFinalVelocityRope.OnSetRopeVelocity -= changeRopeVelocityHandler;
    }

    private void AimStep()
    {
        if (!isDrag)
        {
            SetLineEnabled(false);
            return;
        }

        // Set again in each frame of the drag; SetDestinationPosition puts it back to 1.
        GameClock.TimeScale = AimTimeScale;
        SetLineEnabled(true);
        // On a miss the target, line points and camera target stay as the last hit left them.
        if (!CastAimRay(out RayHit hit))
        {
            return;
        }

        if (hit.Layer == TouchedGroundLayer)
        {
            Refuse(hit.Point);
        }
        else
        {
            Accept(hit);
        }

        // Follows refused hits as well as accepted ones, so the camera target tracks the ray and
        // not the landing point.
        if (cameraTarget is not null)
        {
            cameraTarget.Transform.Position = hit.Point;
        }
    }

    private bool CastAimRay(out RayHit hit)
    {
        Vec3 direction = Transform.TransformDirection(new Vec3(0f, 0f, 1f) + _direction);
        // The ray starts one up vector above the aim while the line starts at the aim itself, so
        // the two do not coincide near their start.
        Vec3 origin = Transform.Position + VecMath.Up;
        return Scene!.GetSystem<PhysicsWorld>().RayCast(origin, direction, out hit, float.PositiveInfinity, RayLayers);
    }

    private void Refuse(Vec3 hitPoint)
    {
        _destinationpoint = Vec3.Zero;
        SetLineMaterial(red);
        // Must come before DrawLine, because the arc reads its two middle points back from aPos
        // and bPos.
        PlaceControlPoints(hitPoint);
        DrawLine(hitPoint);
    }

    private void Accept(in RayHit hit)
    {
        isFailWallPoint = hit.Layer == FailWallLayer;
        aimObject = hit.Object;
        SetLineMaterial(green);
        PlaceControlPoints(hit.Point);
        // Outside finish-rope mode the landing X is taken from the object's position: a hit at
        // (1.3, 2, 8) on an object at X = 1 lands at (1, 2, 8). The line still ends at the hit
        // itself.
        _destinationpoint = isFinishRope
            ? hit.Point
            : new Vec3(aimObject.Transform.Position.X, hit.Point.Y, hit.Point.Z);
        DrawLine(hit.Point);
    }

    private void PlaceControlPoints(Vec3 hitPoint)
    {
        if (aPos is not null)
        {
            aPos.Transform.Position = Transform.Position + ControlPointLift;
        }

        if (bPos is not null)
        {
            bPos.Transform.Position = hitPoint + ControlPointLift;
        }
    }

    private void DrawLine(Vec3 hitPoint)
    {
        if (isFinishRope)
        {
            DrawStraightLine(hitPoint);
        }
        else
        {
            DrawArc(hitPoint);
        }
    }

    private void DrawArc(Vec3 hitPoint)
    {
        if (_lineRenderer is null)
        {
            return;
        }

        Vec3 p0 = Transform.Position;
        // The sum binds tighter than ??, so a missing aPos falls back to the start point plus the
        // lift, the same place PlaceControlPoints would have given it.
        Vec3 p1 = aPos?.Transform.Position ?? p0 + ControlPointLift;
        Vec3 p2 = bPos?.Transform.Position ?? hitPoint + ControlPointLift;
        _lineRenderer.PointCount = ArcPointCount;
        for (int i = 0; i < ArcPointCount; i++)
        {
            // Eleven points make ten equal steps of the curve parameter, 0, 0.1 and so on up to 1,
            // so the last index lands on the hit. The float cast prevents integer division, which
            // would give 0 for all but the last point.
            _lineRenderer.SetPoint(i, Bezier.GetPoint(p0, p1, p2, hitPoint, i / (float)(ArcPointCount - 1)));
        }
    }

    private void DrawStraightLine(Vec3 hitPoint)
    {
        if (_lineRenderer is null)
        {
            return;
        }

        // Cuts the count back to two, since an arc drawn earlier leaves eleven points on the same
        // renderer.
        _lineRenderer.PointCount = 2;
        _lineRenderer.SetPoint(0, Transform.Position);
        _lineRenderer.SetPoint(1, hitPoint);
    }

    private void SetLineEnabled(bool enabled)
    {
        if (_lineRenderer is not null)
        {
            _lineRenderer.Enabled = enabled;
        }
    }

    private void SetLineMaterial(Material? material)
    {
        if (_lineRenderer is not null)
        {
            _lineRenderer.Material = material;
        }
    }

    private void SpawnHook(Template? template, Vec3? impulse)
    {
        // With no template _tempHook keeps its earlier value, and Delay still raises its events.
        if (template is null)
        {
            return;
        }

        _tempHook = Scene!.Spawn(template, Transform.Position, Quaternion.Identity);
        if (impulse is { } push)
        {
            _tempHook.GetComponent<RigidBody>()?.AddImpulse(push);
        }
    }
}
