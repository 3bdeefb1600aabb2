using Hookline.Engine.Animation;
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Effects;
using Hookline.Engine.Physics;
using Hookline.Game.Flow;
using Hookline.Game.Level;
using Hookline.Game.Rope;

namespace Hookline.Game.Player;

/// <summary>
/// Moves the character itself every frame: runs along its own −forward axis, climbs walls, falls, and
/// carries it through the air to the point where the hook caught. What it does is chosen by its flags
/// and by the angles of the last contact normal against the world's side, up and forward axes.
/// </summary>
public sealed partial class PersMover
{
    /// <summary>Angle triple (side, up, forward) of a floor under the character.</summary>
    public static readonly Vec3 UP = new(90f, 0f, 90f);

    /// <summary>Angle triple of a wall across the running direction (normal toward world −z).</summary>
    public static readonly Vec3 FORWARD = new(90f, 90f, 180f);

    /// <summary>Angle triple of a side wall whose normal points toward +x; no step compares it.</summary>
    public static readonly Vec3 LEFT = new(0f, 90f, 90f);

    /// <summary>Angle triple of a side wall whose normal points toward −x; no step compares it.</summary>
    public static readonly Vec3 RIGHT = new(180f, 90f, 90f);

    private const float ClimbOffset = 0.01f;
    private const float ClimbSpeedFactor = 0.5f;
    private const float HopHeight = 1.5f;
    private const float HopSpeed = 10f;
    private const float ApproachSpeed = 13f;
    private const float DriftSpeed = 1f;
    private const float FlatAngle = 90f;
    private const float RollOffSeconds = 0.5f;
    private const float TrailOffSeconds = 0.5f;
    private const float JumpOffSeconds = 0.8f;
    private const float FlySeconds = 0.2f;
    private const float TrailTime = 0.5f;
    private const int TouchedGroundLayer = GameLayers.TouchedGround;
    private const string GroundTag = GameTags.Ground;

    private static readonly Vec3 NoDestination = new(1f, 1f, 1f);

    /// <summary>The last object touched after the start; while empty there is no flat-contact reaction.</summary>
    public SceneObject? tempCollisionObj;

    [SceneField]
    public Template? _dust;

    [SceneField]
    public float playerSpeed;

    [SceneField]
    public Animator? _animator;

    [SceneField]
    public TrailRenderer? _trail;

    public bool isFly;
    public bool isClimb;
    public bool isHang;
    public bool isGrounded;
    public bool isFall;
    public bool isRoll;
    public bool isJump;
    public bool isStart;

    internal Vec3 _destinationPos;
    internal float _angleForward;
    internal float _angleSide;
    internal float _angleUp;
    internal float _posY;

    private readonly Action<Vec3> teleportPersHandler;
    private readonly Action trailOffDelayHandler;

    public PersMover()
    {
        teleportPersHandler = TeleportPers;
        trailOffDelayHandler = TrailOffDelay;
    }

    // Set when a flight step's approach put the character exactly on the destination. After the start
    // the drift of that same step moves it off again, so a point in mid-air would never test as reached.
    private bool _approachArrived;

    public void StartGameplay() => isStart = true;

    public void TeleportPers(Vec3 pos)
    {
        RaiseJoyStickOff();
        _destinationPos = pos;
        _approachArrived = false;
        FlyDelay();
    }

    public void FlyDelay()
    {
        isGrounded = false;
        isJump = true;
        Schedule(nameof(JumpOff), JumpOffSeconds);
        Schedule(nameof(Fly), FlySeconds);
    }

    public void Fly()
    {
        // A landing during the take-off has already reset the destination: there is nowhere to go,
        // and flying to the no-destination point would carry the runner back toward the start.
        if (VecMath.Equal(_destinationPos, NoDestination))
        {
            return;
        }

        if (_destinationPos.X < Transform.Position.X)
        {
            RaiseLeftRotate();
        }
        else
        {
            RaiseRightRotate();
        }

        if (_trail is not null)
        {
            _trail.Time = TrailTime;
            _trail.Enabled = true;
        }

        SpawnDust();
        isFly = true;
        RaiseWindShow();
    }

    public void JumpOff() => isJump = false;

    public void Reset()
    {
        if (isStart)
        {
            RaiseJoyStickOn();
        }

        RaiseNoRotate();
        isGrounded = true;
        RaiseDestroyRope();
        _destinationPos = NoDestination;
        _approachArrived = false;
        isFly = false;
        Schedule(nameof(TrailOffDelay), TrailOffSeconds);
    }

    public void RollOffDelay() => isRoll = false;

    public void TrailOffDelay()
    {
        if (_trail is not null)
        {
            _trail.Enabled = false;
        }
    }

    public void IsFallEnabled()
    {
        RaiseIsFall();
        isFall = true;
    }

    public void Hang() => isHang = true;

    /// <summary>The per-frame movement step, with the last contact's angles (side, up, forward).</summary>
    public void StateOfCollision(float x, float y, float z)
    {
        var angles = new Vec3(x, y, z);
        float dt = Clock.DeltaTime;
        RunStep(angles, dt);
        WallStep(angles, dt);
        FlightStep(dt);
        FallStep(dt);
        DriftStep(dt);
    }

    protected override void OnEnabled()
    {
        Aim2.Teleporting += teleportPersHandler;
        Target.FinishCollision += trailOffDelayHandler;
    }

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    protected override void OnFirstFrame()
    {
        _animator?.SetInteger(KEYS.STATE, 0);
        isFly = false;
        isClimb = false;
        isStart = false;
    }

    protected override void OnFrame() => StateOfCollision(_angleSide, _angleUp, _angleForward);

    protected override void OnContactBegin(in Contact contact)
    {
        float a = VecMath.Angle(contact.Normal, Vec3.UnitZ);
        SceneObject other = contact.OtherObject;
        FlatContact(a);
        GroundContact(other, a);
        RememberTouched(other);
    }

    protected override void OnContactContinue(in Contact contact)
    {
        Vec3 n = contact.Normal;
        _angleForward = VecMath.Angle(n, Vec3.UnitZ);
        _angleSide = VecMath.Angle(n, Vec3.UnitX);
        _angleUp = VecMath.Angle(n, VecMath.Up);
    }

    protected override void OnContactEnd(in Contact contact)
    {
        IsFallEnabled();
        LeaveGround(contact.OtherObject);
    }

    private void Unsubscribe()
    {
        Aim2.Teleporting -= teleportPersHandler;
        Target.FinishCollision -= trailOffDelayHandler;
    }

    private void RunStep(Vec3 angles, float dt)
    {
        if (VecMath.Equal(angles, UP) && isStart)
        {
            Transform.Translate(-Vec3.UnitZ * (playerSpeed * dt), Space.Self);
            isClimb = false;
            isHang = false;
        }
    }

    private void WallStep(Vec3 angles, float dt)
    {
        if (!VecMath.Equal(angles, FORWARD))
        {
            return;
        }

        Log(_posY, " position from update");
        Vec3 position = Transform.Position;
        var top = new Vec3(position.X, _posY + ClimbOffset, position.Z + ClimbOffset);
        Transform.Position = VecMath.MoveToward(position, top, playerSpeed * ClimbSpeedFactor * dt);
        Reset();
        isClimb = true;
        isFall = false;
    }

    private void FlightStep(float dt)
    {
        if (!isFly)
        {
            return;
        }

        isFall = false;
        Vec3 position = Transform.Position;
        if (!_approachArrived && !VecMath.Equal(position, _destinationPos))
        {
            if (isJump)
            {
                var hop = new Vec3(_destinationPos.X, position.Y + HopHeight, position.Z);
                position = VecMath.MoveToward(position, hop, HopSpeed * dt);
            }

            position = VecMath.MoveToward(position, _destinationPos, ApproachSpeed * dt);
            Transform.Position = position;
            _approachArrived = VecMath.Equal(position, _destinationPos);
        }
        else
        {
            Reset();
            RaiseRagDollOff();
        }
    }

    private void FallStep(float dt)
    {
        if (!isFall)
        {
            return;
        }

        isFly = false;
        Transform.Translate(-VecMath.Up * (playerSpeed * dt), Space.Self);
        Transform.Translate(-Vec3.UnitZ * (playerSpeed / 2f * dt), Space.Self);
    }

    private void DriftStep(float dt)
    {
        if (isStart && !isClimb)
        {
            Transform.Translate(-Vec3.UnitZ * (DriftSpeed * dt), Space.Self);
        }
    }

    private void FlatContact(float a)
    {
        // Exactly square to the running axis: contact normals arrive snapped onto the world axes.
        if (a != FlatAngle || tempCollisionObj is null)
        {
            return;
        }

        isFly = false;
        isFall = false;
        isRoll = true;
        Schedule(nameof(RollOffDelay), RollOffSeconds);
        Reset();
    }

    private void GroundContact(SceneObject other, float a)
    {
        if (!string.Equals(other.Tag, GroundTag, StringComparison.Ordinal))
        {
            return;
        }

        if (isStart)
        {
            SpawnDust();
        }

        Reset();
        isGrounded = true;
        isFly = false;
        other.Layer = TouchedGroundLayer;
        if (a == FlatAngle)
        {
            RaiseIsRun();
        }
    }

    private void RememberTouched(SceneObject other)
    {
        if (!isStart)
        {
            return;
        }

        tempCollisionObj = other;
        BoxCollider? box = other.GetComponent<BoxCollider>();
        if (box is not null)
        {
            _posY = other.Transform.Position.Y + (box.Bounds.Size.Y / 2f);
            Log(_posY, " NEW POS");
        }
    }

    private void LeaveGround(SceneObject other)
    {
        if (!string.Equals(other.Tag, GroundTag, StringComparison.Ordinal))
        {
            return;
        }

        other.Layer = TouchedGroundLayer;
        BoxCollider? box = other.GetComponent<BoxCollider>();
        if (box is not null)
        {
            box.Enabled = false;
        }

        other.GetComponent<ColliderDisabled>()?.ColliderOff();
    }

    private void SpawnDust()
    {
        if (_dust is not null)
        {
            Scene!.Spawn(_dust, Transform.Position, Quaternion.Identity);
        }
    }
}
