using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;

namespace Hookline.Engine.Cameras;

/// <summary>
/// One candidate view: its object's position and rotation, a lens (vertical field of view, roll
/// about the view axis) and an integer priority. The scene's <see cref="CameraDirector"/> shows the
/// enabled camera with the highest priority and blends when that changes. A camera may follow an
/// object at a world offset, with damping, and turn to look at another object; the director moves
/// every enabled camera that way each frame, shown or not, so a blend always heads for where the
/// next camera really is.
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

    /// <summary>Seconds the aim takes to make up about two thirds of a turn; 0 aims at once.</summary>
    [SceneField]
    public float LookAtDamping { get; set; }

    /// <summary>The camera's rotation with its roll applied: what the view shows when this camera is live.</summary>
    public Quaternion ViewRotation => Transform.Rotation * Quaternion.CreateFromAxisAngle(Vec3.UnitZ, Roll * VecMath.Deg2Rad);

    /// <summary>
    /// Moves the camera after its follow and look-at targets by <paramref name="dt"/> seconds of
    /// damping. The first placement after enabling is exact, so a camera never swoops in from where
    /// it was authored.
    /// </summary>
    public void UpdateRig(float dt)
    {
        bool snap = !_placed;
        _placed = true;
        if (SceneObject.IsAlive(Follow))
        {
            Vec3 goal = Follow!.Transform.Position + FollowOffset;
            Transform.Position = snap ? goal : VecMath.Lerp(Transform.Position, goal, Approach(dt, FollowDamping));
        }

        if (SceneObject.IsAlive(LookAt))
        {
            Vec3 toTarget = LookAt!.Transform.Position - Transform.Position;
            if (toTarget.LengthSquared() > 1e-10f)
            {
                Quaternion goal = Euler.LookRotation(toTarget, VecMath.Up);
                Transform.Rotation = snap ? goal : Quaternion.Slerp(Transform.Rotation, goal, Approach(dt, LookAtDamping));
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

    private static float Approach(float dt, float damping) => damping <= 0f ? 1f : 1f - MathF.Exp(-dt / damping);
}
