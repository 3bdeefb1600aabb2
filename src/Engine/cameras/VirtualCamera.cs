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

    /// <summary>True when the last frame pulled the camera in front of a level piece.</summary>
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
        ResolveTaggedTargets();
        bool snap = !_placed;
        _placed = true;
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
    /// Pulls the camera in front of the first level piece on the line of sight from its subject, if
    /// there is one, and aims it at its look target again. Without a physics world or a subject the
    /// camera stays where it is.
    /// </summary>
    public void KeepOutOf(Physics.PhysicsWorld? world)
    {
        IsPulledIn = false;
        SceneObject? subject = SceneObject.IsAlive(Follow) ? Follow : SceneObject.IsAlive(LookAt) ? LookAt : null;
        if (!KeepOutOfPieces || world is null || subject is null)
        {
            return;
        }

        Vec3 pivot = subject.Transform.Position + SightPivot;
        Vec3 sight = Transform.Position - pivot;
        float distance = sight.Length();
        if (distance < 1e-4f || !world.RayCast(pivot, sight, out Physics.RayHit hit, distance + PieceMargin, PieceLayers))
        {
            return;
        }

        // A hit at the pivot itself means the subject stands in the piece (a climb, a ragdoll in a
        // wall): pulling the camera onto the subject would show nothing, so it stays.
        if (hit.Distance <= PieceMargin)
        {
            return;
        }

        float kept = System.Math.Max(0f, hit.Distance - PieceMargin);
        Transform.Position = pivot + (sight * (kept / distance));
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

    private static float Approach(float dt, float damping) => damping <= 0f ? 1f : 1f - MathF.Exp(-dt / damping);
}
