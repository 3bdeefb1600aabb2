/*
 * Turns joystick input into an aimed point and, on release, a thrown hook. Joystick events store
 * the drag direction and the drag flag; the frame step casts a ray from them and stores the hit in
 * _destinationpoint, which the release handler reads. The zero vector there means "no target", and
 * both sides depend on that convention. The spawned hook is remembered in _tempHook so that the
 * mover's DestroyRope event can remove it.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Engine.Physics;
using Hookline.Game.Input;
using Hookline.Game.Player;

namespace Hookline.Game.Rope;

/// <summary>
/// The simple aim: a straight line from the aim origin to what the ray opposite to the drag hits, and
/// on release one hook thrown at once with ten times the offset to the aimed point as its velocity.
/// </summary>
public sealed partial class Aim
{
    internal const int TouchedGroundLayer = GameLayers.TouchedGround;
    internal const int IgnoreRayLayer = GameLayers.IgnoreRay;
    internal const float ThrowSpeedFactor = 10f;

    /// <summary>
    /// Has each layer bit set except the ignored one, so the ray passes through objects on that
    /// layer and can hit those on the others.
    /// </summary>
    private const int RayLayers = ~(1 << IgnoreRayLayer);

    [SceneField]
    public LineRenderer? _lineRenderer;

    [SceneField]
    public Template? _ropePrefab;

    [SceneField]
    public Material? red;

    [SceneField]
    public Material? green;

    internal SceneObject? _tempHook;
    internal Vec3 _direction;
    internal Vec3 _destinationpoint;
    internal bool isDrag;

    private readonly Action<Vec2> inputVectorHandler;
    private readonly Action<JoyStick.State> inputJoystickStateHandler;
    private readonly Action setDestinationPositionHandler;
    private readonly Action destroyTempHookHandler;

    public Aim()
    {
        inputVectorHandler = InputVector;
        inputJoystickStateHandler = InputJoystickState;
        setDestinationPositionHandler = SetDestinationPosition;
        destroyTempHookHandler = DestroyTempHook;
    }

    /// <summary>
    /// Both axes are negated and doubled: a drag of (0.5, -0.25) gives (-1, 0.5, 0), which AimStep
    /// adds to the forward axis.
    /// </summary>
    public void InputVector(Vec2 coords) => _direction = new Vec3(-2f * coords.X, -2f * coords.Y, 0f);

    /// <summary>
    /// Any state other than Start ends the drag, and the next frame then hides the line.
    /// </summary>
    public void InputJoystickState(JoyStick.State state) => isDrag = state == JoyStick.State.Start;

    public void SetDestinationPosition()
    {
        // Compares the squared length, so a point within 0.00001 of the origin counts as no target
        // and the release throws nothing.
        if (_destinationpoint.LengthSquared() < 1e-10f)
        {
            return;
        }

        RaiseTeleporting(_destinationpoint);
        if (_ropePrefab is not null)
        {
            _tempHook = Scene!.Spawn(_ropePrefab, Transform.Position, Quaternion.Identity);
            // The velocity grows with distance: an offset of (0, 1, 3) gives (0, 10, 30).
            _tempHook.GetComponent<RigidBody>()?.AddVelocityChange(ThrowSpeedFactor * (_destinationpoint - Transform.Position));
        }

        RaiseHasHook();
    }

    public void DestroyTempHook()
    {
        // PersMover raises DestroyRope on each reset, which happens on landing and in each frame
        // of a climb, so the hook may already be gone.
        if (SceneObject.IsAlive(_tempHook))
        {
            Scene!.Destroy(_tempHook!);
        }
    }

    protected override void OnEnabled() => Subscribe();

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    protected override void OnFrame() => AimStep();

    private void Subscribe()
    {
        JoyStick.OutputVector += inputVectorHandler;
        JoyStick.StateUpdate += inputJoystickStateHandler;
        JoyStick.ResetDrag += setDestinationPositionHandler;
        PersMover.DestroyRope += destroyTempHookHandler;
    }

    private void Unsubscribe()
    {
        JoyStick.OutputVector -= inputVectorHandler;
        JoyStick.StateUpdate -= inputJoystickStateHandler;
        JoyStick.ResetDrag -= setDestinationPositionHandler;
        PersMover.DestroyRope -= destroyTempHookHandler;
    }

    private void AimStep()
    {
        if (!isDrag)
        {
            SetLineEnabled(false);
            return;
        }

        SetLineEnabled(true);
        // The unit forward vector keeps an undragged aim pointing straight ahead; the sum is in
        // local space and is turned into world space with the aim's own rotation.
        Vec3 direction = Transform.TransformDirection(new Vec3(0f, 0f, 1f) + _direction);
        if (!Scene!.GetSystem<PhysicsWorld>().RayCast(Transform.Position, direction, out RayHit hit, float.PositiveInfinity, RayLayers))
        {
            return;
        }

        bool refused = hit.Layer == TouchedGroundLayer;
        // Storing zero for a touched-ground hit is what makes SetDestinationPosition return early,
        // though the line is still drawn to the hit in red.
        _destinationpoint = refused ? Vec3.Zero : hit.Point;
        DrawLine(hit.Point, refused ? red : green);
    }

    private void DrawLine(Vec3 hitPoint, Material? material)
    {
        if (_lineRenderer is null)
        {
            return;
        }

        _lineRenderer.Material = material;
        // Raises the count only when needed, since the two SetPoint calls below write indices 0
        // and 1.
        if (_lineRenderer.PointCount < 2)
        {
            // The line is set up with two points; one with fewer has nowhere to put its ends.
            _lineRenderer.PointCount = 2;
        }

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
}
