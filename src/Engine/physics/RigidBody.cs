using Hookline.Engine.Core;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hookline.Engine.Physics;

/// <summary>
/// Makes the object's colliders move as one body. A dynamic body is moved by gravity, contacts,
/// impulses and joints, and writes its pose to the transform after every physics step; a position
/// that game code writes to the transform is taken over at the next step (the body keeps its
/// contacts and is pushed out of static geometry). A kinematic body follows its transform and pushes
/// dynamic bodies out of its way. An object with colliders and no rigid body is static.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _drag;
    private float _friction = 0.2f;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private bool _canSleep = true;
    private Vec3 _centerOfMass;
    private Vec3 _pendingVelocity;
    private Vec3 _pendingAngularVelocity;

    /// <summary>The mass in kilograms; not below 0.001.</summary>
    [SceneField]
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 0.001f);
            Host?.Body.SetMassInertia(_mass);
        }
    }

    /// <summary>
    /// The point the body turns about and gravity pulls at, in the object's own space (before its
    /// scale is applied, like collider centres). A bone's object sits at its joint while its mass lies
    /// along it: without this, a limb would hang from its joint like a weight on a point. Read when the
    /// body joins the physics world; a later change waits until it joins again.
    /// </summary>
    [SceneField]
    public Vec3 CenterOfMass
    {
        get => _centerOfMass;
        set => _centerOfMass = value;
    }

    /// <summary>Whether gravity pulls the body.</summary>
    [SceneField]
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Host is not null)
            {
                Host.Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>A kinematic body follows its transform and is not moved by contacts or impulses.</summary>
    [SceneField]
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (Host is not null)
            {
                Scene?.FindSystem<PhysicsWorld>()?.UpdateMotion(this);
            }
        }
    }

    /// <summary>Linear drag per second: 0 keeps the velocity, larger values slow the body down.</summary>
    [SceneField]
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(value, 0f);
            ApplyDamping();
        }
    }

    /// <summary>Surface friction of the body's shapes (0.2 unless the scene says otherwise).</summary>
    [SceneField]
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(value, 0f);
            if (Host is not null)
            {
                Host.Body.Friction = _friction;
            }
        }
    }

    /// <summary>Angular drag per second.</summary>
    [SceneField]
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(value, 0f);
            ApplyDamping();
        }
    }

    /// <summary>
    /// Whether the body may fall asleep when it rests (the default). A body that game code moves by
    /// writing its position, such as the player's, should stay awake: waking takes a step, in which
    /// the contact it stands on is lost.
    /// </summary>
    [SceneField]
    public bool CanSleep
    {
        get => _canSleep;
        set
        {
            _canSleep = value;
            if (Host is not null)
            {
                ApplySleep(Host.Body);
            }
        }
    }

    /// <summary>When set, the body never turns; contacts move it without rotating it.</summary>
    [SceneField]
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Host is not null)
            {
                Host.Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
            }
        }
    }

    /// <summary>The linear velocity in world units per second.</summary>
    public Vec3 Velocity
    {
        get => Host is null ? _pendingVelocity : JitterMath.ToVec(Host.Body.Velocity);
        set
        {
            if (Host is null)
            {
                _pendingVelocity = value;
            }
            else if (!_isKinematic)
            {
                Wake();
                Host.Body.Velocity = JitterMath.ToJ(value);
            }
        }
    }

    /// <summary>The angular velocity in radians per second about world axes.</summary>
    public Vec3 AngularVelocity
    {
        get => Host is null ? _pendingAngularVelocity : JitterMath.ToVec(Host.Body.AngularVelocity);
        set
        {
            if (Host is null)
            {
                _pendingAngularVelocity = value;
            }
            else if (!_isKinematic)
            {
                Wake();
                Host.Body.AngularVelocity = JitterMath.ToJ(value);
            }
        }
    }

    /// <summary>True while the body rests and the world does not move it.</summary>
    public bool IsSleeping => Host is { Parked: false } && !Host.Body.IsActive;

    /// <summary>Where the body's centre of mass is in the physics world (the transform's, plus <see cref="CenterOfMass"/>, after each step).</summary>
    public Vec3 Position => Host switch
    {
        null => Transform.Position,

        // A waiting kinematic body is where its transform puts it; the library's copy is stale.
        { Parked: true } => Host.BodyPositionFor(Transform.Position, Transform.Rotation),
        _ => JitterMath.ToVec(Host.Body.Position),
    };

    internal BodyHost? Host { get; set; }

    /// <summary>An instant change of momentum: the velocity changes by <paramref name="impulse"/> / mass.
    /// Kinematic bodies ignore it.</summary>
    public void AddImpulse(Vec3 impulse)
    {
        if (_isKinematic)
        {
            return;
        }

        if (Host is null)
        {
            _pendingVelocity += impulse / _mass;
            return;
        }

        Wake();
        Host.Body.ApplyImpulse(JitterMath.ToJ(impulse), true);
    }

    /// <summary>An instant change of velocity, whatever the mass. Kinematic bodies ignore it.</summary>
    public void AddVelocityChange(Vec3 change) => Velocity += change;

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Wake();

    private void Wake()
    {
        if (Host is not null && !Host.Body.IsActive)
        {
            PhysicsWorld.Wake(Host);
        }
    }

    /// <summary>Takes the pending velocities over into a body that has just joined the world.</summary>
    internal void ApplyTo(JBody body)
    {
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.Damping = (DampingPerStep(_drag), DampingPerStep(_angularDrag));
        body.Friction = _friction;
        ApplySleep(body);
        if (!_isKinematic)
        {
            body.SetMassInertia(_mass);
            body.Velocity = JitterMath.ToJ(_pendingVelocity);
            body.AngularVelocity = JitterMath.ToJ(_pendingAngularVelocity);
        }

        _pendingVelocity = Vec3.Zero;
        _pendingAngularVelocity = Vec3.Zero;
    }

    /// <inheritdoc/>
    protected override void OnEnabled() => Scene!.GetSystem<PhysicsWorld>().AddBody(this);

    /// <inheritdoc/>
    protected override void OnDisabled() => Scene?.FindSystem<PhysicsWorld>()?.RemoveBody(this);

    /// <inheritdoc/>
    protected override void OnDestroyed() => Scene?.FindSystem<PhysicsWorld>()?.RemoveBody(this);

    // Drag per second becomes the library's per-step factor: v' = v / (1 + drag × dt).
    private static float DampingPerStep(float drag)
    {
        float perStep = drag * GameClock.FixedStep;
        return System.Math.Clamp(perStep / (1f + perStep), 0f, 1f);
    }

    private void ApplySleep(JBody body)
    {
        body.DeactivationTime = _canSleep ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
        if (!_canSleep)
        {
            body.SetActivationState(true);
        }
    }

    private void ApplyDamping()
    {
        if (Host is not null)
        {
            Host.Body.Damping = (DampingPerStep(_drag), DampingPerStep(_angularDrag));
        }
    }
}
