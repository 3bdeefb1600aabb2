using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;

namespace Hookline.Engine.Cameras;

/// <summary>
/// One candidate view: its object's position and rotation, a lens (vertical field of view, roll
/// about the view axis) and an integer priority. The scene's <see cref="CameraDirector"/> shows the
/// enabled camera with the highest priority and blends when that changes. A camera may follow an
/// object at a world offset, with damping, and turn to look at another object; the director moves
/// every enabled camera that way each frame, shown or not, so a blend always heads for where the
/// next camera really is. A camera placed by a template can find its targets by tag, since a
/// template cannot name objects of the scene it is spawned into. A camera that keeps out of level
/// pieces is pulled in toward its subject whenever a piece stands between them, so it never ends
/// inside one.
/// </summary>
public sealed class VirtualCamera : Component
{
    private bool _placed;
    private bool _snapped;
    private Vec3 _rigPosition;
    private float _sightDistance = float.NaN;

    /// <summary>The enabled camera with the highest priority is live.</summary>
    [SceneField]
    public int Priority { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    [SceneField]
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Roll (dutch) angle in degrees about the view axis, positive turning the camera's up toward its left.</summary>
    [SceneField]
    public float Roll { get; set; }

    /// <summary>An object to keep at <see cref="FollowOffset"/> from, or null to stay put.</summary>
    [SceneField]
    public SceneObject? Follow { get; set; }

    /// <summary>The camera's place relative to the followed object, in world axes.</summary>
    [SceneField]
    public Vec3 FollowOffset { get; set; } = new(0f, 6f, -8f);

    /// <summary>Seconds the camera takes to make up about two thirds of a gap to its follow point; 0 follows rigidly.</summary>
    [SceneField]
    public float FollowDamping { get; set; }

    /// <summary>An object to aim at, or null to keep the object's own rotation.</summary>
    [SceneField]
    public SceneObject? LookAt { get; set; }

    /// <summary>The point aimed at relative to the look target, in world axes: above the feet of a
    /// character, or ahead of it so that the way in front shows.</summary>
    [SceneField]
    public Vec3 LookAtOffset { get; set; }

    /// <summary>Seconds the aim takes to make up about two thirds of a turn; 0 aims at once.</summary>
    [SceneField]
    public float LookAtDamping { get; set; }

    /// <summary>When <see cref="Follow"/> is not set, the first active object with this tag is followed
    /// once there is one; empty looks for none.</summary>
    [SceneField]
    public string FollowTag { get; set; } = string.Empty;

    /// <summary>When <see cref="LookAt"/> is not set, the first active object with this tag is aimed at
    /// once there is one; empty looks for none.</summary>
    [SceneField]
    public string LookAtTag { get; set; } = string.Empty;

    /// <summary>Seconds the view takes to blend to this camera when it goes live; negative uses the
    /// director's <see cref="CameraDirector.BlendTime"/>, 0 cuts.</summary>
    [SceneField]
    public float BlendTime { get; set; } = -1f;

    /// <summary>Whether a level piece between the subject and the camera pulls the camera in front of it.</summary>
    [SceneField]
    public bool KeepOutOfPieces { get; set; }

    /// <summary>The layers that count as level pieces; by default all but the ignore-ray layer 2, which
    /// the characters' own bodies are on.</summary>
    [SceneField]
    public int PieceLayers { get; set; } = ~(1 << 2);

    /// <summary>World units kept between the camera and a piece it is pulled in front of.</summary>
    [SceneField]
    public float PieceMargin { get; set; } = 0.3f;

    /// <summary>The point the camera must see, from the followed object (else the look target), in world
    /// axes: chest high, so that the line of sight does not start in the floor under the feet.</summary>
    [SceneField]
    public Vec3 SightPivot { get; set; } = new(0f, 1f, 0f);

    /// <summary>The point the camera aims at: the look target plus <see cref="LookAtOffset"/>, or the
    /// camera's own position without a look target.</summary>
    public Vec3 AimPoint => SceneObject.IsAlive(LookAt) ? LookAt!.Transform.Position + LookAtOffset : Transform.Position;

    /// <summary>Seconds the camera takes to make up about two thirds of the way in when a piece comes
    /// between it and its subject; a camera that would be inside a piece is pulled out at once.</summary>
    [SceneField]
    public float PullInTime { get; set; } = 0.12f;

    /// <summary>Seconds the camera takes to make up about two thirds of the way back out once the way is clear.</summary>
    [SceneField]
    public float PullOutTime { get; set; } = 0.4f;

    /// <summary>True when the last frame held the camera nearer its subject than it follows, in front of a level piece.</summary>
    public bool IsPulledIn { get; private set; }

    /// <summary>The camera's rotation with its roll applied: what the view shows when this camera is live.</summary>
    public Quaternion ViewRotation => Transform.Rotation * Quaternion.CreateFromAxisAngle(Vec3.UnitZ, Roll * VecMath.Deg2Rad);

    /// <summary>
    /// Moves the camera after its follow and look-at targets by <paramref name="dt"/> seconds of
    /// damping. The first placement after enabling is exact, so a camera never swoops in from where
    /// it was authored.
    /// </summary>
    public void UpdateRig(float dt)
    {
        // A camera held in front of a piece follows on from where it would be without the piece.
        if (IsPulledIn)
        {
            Transform.Position = _rigPosition;
        }

        ResolveTaggedTargets();
        bool snap = !_placed;
        _placed = true;
        _snapped = snap;
        if (SceneObject.IsAlive(Follow))
        {
            Vec3 goal = Follow!.Transform.Position + FollowOffset;
            Transform.Position = snap ? goal : VecMath.Lerp(Transform.Position, goal, Approach(dt, FollowDamping));
        }

        if (SceneObject.IsAlive(LookAt))
        {
            Vec3 toTarget = AimPoint - Transform.Position;
            if (toTarget.LengthSquared() > 1e-10f)
            {
                Quaternion goal = Euler.LookRotation(toTarget, VecMath.Up);
                Transform.Rotation = snap ? goal : Quaternion.Slerp(Transform.Rotation, goal, Approach(dt, LookAtDamping));
            }
        }
    }

    /// <summary>
    /// Keeps the camera out of level pieces after it has followed its targets: when a piece stands
    /// on the line of sight from its subject, the camera moves in along that line to just in front
    /// of it, over <see cref="PullInTime"/> (at once where it would be inside the piece, and on
    /// its first placement), and back out over <see cref="PullOutTime"/> once the way is clear.
    /// A held camera aims at its look target again. Without a physics world or a subject the camera
    /// stays where it follows.
    /// </summary>
    public void KeepOutOf(Physics.PhysicsWorld? world, float dt)
    {
        IsPulledIn = false;
        SceneObject? subject = SceneObject.IsAlive(Follow) ? Follow : SceneObject.IsAlive(LookAt) ? LookAt : null;
        if (!KeepOutOfPieces || world is null || subject is null)
        {
            _sightDistance = float.NaN;
            return;
        }

        Vec3 rig = Transform.Position;
        Vec3 pivot = subject.Transform.Position + SightPivot;
        Vec3 sight = rig - pivot;
        float distance = sight.Length();
        if (distance < 1e-4f)
        {
            _sightDistance = float.NaN;
            return;
        }

        float allowed = ClearDistance(world, pivot, sight, distance);
        float shown = float.IsNaN(_sightDistance) || _snapped ? allowed : System.Math.Min(_sightDistance, distance);
        if (allowed < shown)
        {
            bool inside = PullInTime <= 0f || IsInsidePiece(world, pivot + (sight * (shown / distance)), pivot);
            shown = inside ? allowed : VecMath.Lerp(shown, allowed, Approach(dt, PullInTime));
        }
        else
        {
            // The last millimetre is closed at once, so that an eased return ends.
            shown = allowed - shown < 1e-3f ? allowed : VecMath.Lerp(shown, allowed, Approach(dt, PullOutTime));
        }

        _sightDistance = shown;
        if (shown >= distance - 1e-4f)
        {
            return;
        }

        _rigPosition = rig;
        Transform.Position = pivot + (sight * (shown / distance));
        IsPulledIn = true;
        if (SceneObject.IsAlive(LookAt))
        {
            Vec3 toTarget = AimPoint - Transform.Position;
            if (toTarget.LengthSquared() > 1e-10f)
            {
                Transform.Rotation = Euler.LookRotation(toTarget, VecMath.Up);
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        _placed = false;
        Scene?.GetSystem<CameraDirector>().Register(this);
    }

    /// <inheritdoc/>
    protected override void OnDisabled() => Scene?.FindSystem<CameraDirector>()?.Unregister(this);

    private void ResolveTaggedTargets()
    {
        // A target found by tag is a new subject: the camera is placed on it at once, not swept over.
        if (!SceneObject.IsAlive(Follow) && FollowTag.Length > 0)
        {
            Follow = TaggedObjects.FirstActive(Scene, FollowTag);
            _placed &= Follow is null;
        }

        if (!SceneObject.IsAlive(LookAt) && LookAtTag.Length > 0)
        {
            LookAt = TaggedObjects.FirstActive(Scene, LookAtTag);
            _placed &= LookAt is null;
        }
    }

    /// <summary>How far from the pivot along the sight line the camera may be: the margin short of
    /// the first piece hit, or the whole way.</summary>
    private float ClearDistance(Physics.PhysicsWorld world, Vec3 pivot, Vec3 sight, float distance)
    {
        if (!world.RayCast(pivot, sight, out Physics.RayHit hit, distance + PieceMargin, PieceLayers))
        {
            return distance;
        }

        // A hit at the pivot itself means the subject stands in the piece (a climb, a ragdoll in a
        // wall): pulling the camera onto the subject would show nothing, so it stays.
        return hit.Distance <= PieceMargin ? distance : System.Math.Min(distance, hit.Distance - PieceMargin);
    }

    /// <summary>Whether a point lies inside a piece: a ray from it toward the pivot starts in one.</summary>
    private bool IsInsidePiece(Physics.PhysicsWorld world, Vec3 point, Vec3 pivot)
    {
        Vec3 back = pivot - point;
        return back.LengthSquared() > 1e-8f && world.RayCast(point, back, out Physics.RayHit hit, back.Length(), PieceLayers) && hit.Distance < 1e-3f;
    }

    private static float Approach(float dt, float damping) => damping <= 0f ? 1f : 1f - MathF.Exp(-dt / damping);
}
