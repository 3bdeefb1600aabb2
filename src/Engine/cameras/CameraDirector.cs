using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;

namespace Hookline.Engine.Cameras;

/// <summary>
/// Makes the view of a scene from its virtual cameras. Each frame, just before drawing, it moves
/// every enabled camera after its targets, picks the live one (the enabled camera with the highest
/// priority; of equals, the one enabled last) and, when that changes, blends position, rotation,
/// field of view and roll from wherever the view was to the new camera over the new camera's own
/// <see cref="VirtualCamera.BlendTime"/> (or the director's <see cref="BlendTime"/>) seconds of game
/// time, easing in and out. The first camera ever live is cut to, not blended. Cameras that keep out
/// of level pieces are pulled in front of them after they have followed their targets.
/// When the new camera looks at a target, the blend swings the aim point from where the view looked
/// to that target, so the subject stays in view instead of the view sweeping past it the short way.
/// The renderer reads <see cref="Position"/>, <see cref="ViewRotation"/> and <see cref="FieldOfView"/>.
/// </summary>
public sealed class CameraDirector : SceneSystem
{
    private readonly List<VirtualCamera> _cameras = [];
    private Vec3 _fromPosition;
    private Quaternion _fromRotation = Quaternion.Identity;
    private float _fromFieldOfView;
    private float _fromRoll;
    private Vec3 _fromAim;
    private float _blendElapsed;
    private float _blendSeconds;

    /// <summary>Seconds a change of live camera takes to blend, for cameras without a blend time of their own; 0 cuts.</summary>
    public float BlendTime { get; set; } = 0.5f;

    /// <summary>The camera shown now, or null when no camera is enabled.</summary>
    public VirtualCamera? Live { get; private set; }

    /// <summary>True once any camera has been live, so the view below means something.</summary>
    public bool HasView { get; private set; }

    /// <summary>True while the view is between two cameras.</summary>
    public bool IsBlending { get; private set; }

    /// <summary>How far the blend has come, 0 to 1 (1 when not blending), before easing.</summary>
    public float BlendProgress => IsBlending && _blendSeconds > 0f ? VecMath.Clamp01(_blendElapsed / _blendSeconds) : 1f;

    /// <summary>Where the view is.</summary>
    public Vec3 Position { get; private set; }

    /// <summary>Where the view faces, without the roll.</summary>
    public Quaternion Rotation { get; private set; } = Quaternion.Identity;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; private set; } = 60f;

    /// <summary>Roll about the view axis in degrees.</summary>
    public float Roll { get; private set; }

    /// <summary>The view rotation with the roll applied.</summary>
    public Quaternion ViewRotation => Rotation * Quaternion.CreateFromAxisAngle(Vec3.UnitZ, Roll * VecMath.Deg2Rad);

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    /// <summary>The camera that would be live now: the enabled one with the highest priority, the latest enabled of equals.</summary>
    public VirtualCamera? PickLive()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            VirtualCamera camera = _cameras[i];
            if (best is null || camera.Priority >= best.Priority)
            {
                best = camera;
            }
        }

        return best;
    }

    internal void Register(VirtualCamera camera)
    {
        _cameras.Remove(camera);
        _cameras.Add(camera);
    }

    internal void Unregister(VirtualCamera camera) => _cameras.Remove(camera);

    /// <inheritdoc/>
    protected internal override void OnBeforeDraw() => Update(Scene.Runtime.Clock.DeltaTime);

    /// <inheritdoc/>
    protected internal override void OnUnloaded()
    {
        _cameras.Clear();
        Live = null;
    }

    /// <summary>Moves the cameras, picks the live one and advances the blend by <paramref name="dt"/> seconds.</summary>
    public void Update(float dt)
    {
        Physics.PhysicsWorld? world = Scene?.FindSystem<Physics.PhysicsWorld>();
        for (int i = 0; i < _cameras.Count; i++)
        {
            _cameras[i].UpdateRig(dt);
            _cameras[i].KeepOutOf(world, dt);
        }

        VirtualCamera? next = PickLive();
        if (next is null)
        {
            // Nothing to show: the view stays where it was.
            Live = null;
            IsBlending = false;
            return;
        }

        if (next != Live)
        {
            StartBlendTo(next);
        }
        else if (IsBlending)
        {
            _blendElapsed += dt;
        }

        ApplyView(next);
    }

    private void StartBlendTo(VirtualCamera next)
    {
        Live = next;
        _blendSeconds = next.BlendTime >= 0f ? next.BlendTime : BlendTime;
        if (!HasView || _blendSeconds <= 0f)
        {
            HasView = true;
            IsBlending = false;
            return;
        }

        // From wherever the view is now, even half-way through another blend.
        _fromPosition = Position;
        _fromRotation = Rotation;
        _fromFieldOfView = FieldOfView;
        _fromRoll = Roll;
        if (SceneObject.IsAlive(next.LookAt))
        {
            // Aim the old view at the same distance as the new target lies, straight ahead of it.
            float distance = System.Math.Max(0.01f, Vec3.Distance(Position, next.AimPoint));
            _fromAim = Position + (Vec3.Transform(Vec3.UnitZ, Rotation) * distance);
        }

        _blendElapsed = 0f;
        IsBlending = true;
    }

    private void ApplyView(VirtualCamera live)
    {
        Vec3 position = live.Transform.Position;
        Quaternion rotation = live.Transform.Rotation;
        if (IsBlending && _blendElapsed >= _blendSeconds)
        {
            IsBlending = false;
        }

        if (!IsBlending)
        {
            Position = position;
            Rotation = rotation;
            FieldOfView = live.FieldOfView;
            Roll = live.Roll;
            return;
        }

        float t = EaseInOut(_blendElapsed / _blendSeconds);
        Position = Vec3.Lerp(_fromPosition, position, t);
        Rotation = SceneObject.IsAlive(live.LookAt)
            ? AimedBlend(position, rotation, live.AimPoint, t)
            : Quaternion.Normalize(Quaternion.Slerp(_fromRotation, rotation, t));
        FieldOfView = VecMath.Lerp(_fromFieldOfView, live.FieldOfView, t);
        Roll = VecMath.Lerp(_fromRoll, live.Roll, t);
    }

    /// <summary>
    /// The rotation along a blend whose aim point moves from the old view's aim to the new target:
    /// the look rotation at the blended position toward the blended aim, corrected by a twist that
    /// turns from the old view's offset from that look (at the start) to the new camera's own (at
    /// the end), so the blend starts and ends exactly on the two views.
    /// </summary>
    private Quaternion AimedBlend(Vec3 livePosition, Quaternion liveRotation, Vec3 target, float t)
    {
        Quaternion aimFrom = Euler.LookRotation(_fromAim - _fromPosition, VecMath.Up);
        Quaternion aimTo = Euler.LookRotation(target - livePosition, VecMath.Up);
        Quaternion aimNow = Euler.LookRotation(Vec3.Lerp(_fromAim, target, t) - Position, VecMath.Up);
        Quaternion offsetFrom = Quaternion.Inverse(aimFrom) * _fromRotation;
        Quaternion offsetTo = Quaternion.Inverse(aimTo) * liveRotation;
        return Quaternion.Normalize(aimNow * Quaternion.Slerp(offsetFrom, offsetTo, t));
    }

    /// <summary>Smooth start and end: 3t² − 2t³ with t clamped to [0, 1].</summary>
    public static float EaseInOut(float t)
    {
        t = VecMath.Clamp01(t);
        return t * t * (3f - (2f * t));
    }
}
