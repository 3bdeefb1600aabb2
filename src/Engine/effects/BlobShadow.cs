using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Effects;

/// <summary>
/// A soft dark disc on the ground below the object (figures, enemies, coins), which tells the eye
/// how high a thing floats. Late every frame it casts a ray straight down from the object for the
/// nearest solid collider that is not part of the object itself; the renderer lays the disc on that
/// surface, fainter and wider the higher the object is, and none past <see cref="MaxHeight"/>.
/// An object that has not moved casts again only every few frames (a coin turning in place, a figure
/// standing), staggered over the objects, so that ground moving under it is still followed.
/// </summary>
public sealed class BlobShadow : Component
{
    // A few of the object's own colliders may lie under its origin (a body, a limb); the ray steps past them.
    private const int MaxOwnHits = 4;
    private const float RayLift = 0.05f;

    /// <summary>Frames an object that stays where it is keeps its last cast.</summary>
    public const int StillRecastFrames = 8;

    private static int s_created;
    private Vec3 _castFrom = new(float.NaN);
    private int _framesSinceCast = Interlocked.Increment(ref s_created) % StillRecastFrames;

    /// <summary>The disc's radius when the object stands on the ground.</summary>
    [SceneField]
    public float Radius { get; set; } = 0.6f;

    /// <summary>How dark the disc is at its centre when the object stands on the ground, 0 to 1.</summary>
    [SceneField]
    public float Opacity { get; set; } = 0.5f;

    /// <summary>Height above the ground at which the disc has faded out.</summary>
    [SceneField]
    public float MaxHeight { get; set; } = 8f;

    /// <summary>The shadow's colour; its darkness comes from <see cref="Opacity"/>.</summary>
    [SceneField]
    public Colour Tint { get; set; } = new(0.1f, 0.12f, 0.26f);

    /// <summary>True when ground was found below the object this frame.</summary>
    public bool HasGround { get; private set; }

    /// <summary>Where the ray met the ground.</summary>
    public Vec3 GroundPoint { get; private set; }

    /// <summary>The ground's normal there.</summary>
    public Vec3 GroundNormal { get; private set; } = VecMath.Up;

    /// <summary>Height of the object above the ground.</summary>
    public float Height { get; private set; }

    /// <summary>The disc's darkness now: <see cref="Opacity"/> fading to 0 at <see cref="MaxHeight"/>.</summary>
    public float Strength => HasGround && MaxHeight > 0f ? Opacity * System.Math.Clamp(1f - (Height / MaxHeight), 0f, 1f) : 0f;

    /// <summary>The disc's radius now: it spreads by half again on the way up to <see cref="MaxHeight"/>.</summary>
    public float CurrentRadius => Radius * (1f + (0.5f * System.Math.Clamp(MaxHeight > 0f ? Height / MaxHeight : 0f, 0f, 1f)));

    /// <inheritdoc/>
    protected override void OnEnabled() => Scene?.GetSystem<DrawList>().Add(this);

    /// <inheritdoc/>
    protected override void OnDisabled() => Scene?.FindSystem<DrawList>()?.Remove(this);

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        Vec3 at = Transform.Position;
        if (at == _castFrom && ++_framesSinceCast < StillRecastFrames)
        {
            return;
        }

        _castFrom = at;
        _framesSinceCast = 0;
        FindGround();
    }

    private void FindGround()
    {
        HasGround = false;
        PhysicsWorld? world = Scene?.FindSystem<PhysicsWorld>();
        if (world is null)
        {
            return;
        }

        // From a hair above, so that feet standing exactly on the ground still find it.
        Vec3 origin = Transform.Position;
        Vec3 from = origin + (VecMath.Up * RayLift);
        float left = MaxHeight + RayLift;
        for (int i = 0; i <= MaxOwnHits && left > 0f; i++)
        {
            if (!world.RayCast(from, -VecMath.Up, out RayHit hit, left))
            {
                return;
            }

            if (!IsOwn(hit.Collider.Object))
            {
                // Met at the very start, the ray began inside the ground (feet on it, a body sunk in it):
                // its top is the surface then.
                Vec3 point = hit.Distance < 1e-4f ? hit.Point with { Y = System.Math.Min(hit.Collider.Bounds.Max.Y, origin.Y) } : hit.Point;
                HasGround = true;
                GroundPoint = point;
                GroundNormal = hit.Normal.LengthSquared() > 0f ? Vec3.Normalize(hit.Normal) : VecMath.Up;
                Height = System.Math.Max(0f, origin.Y - point.Y);
                return;
            }

            // A ray that starts inside a collider meets it at once: go on from just below its bottom.
            float below = System.Math.Min(hit.Collider.Bounds.Min.Y, hit.Point.Y) - 0.01f;
            left -= from.Y - below;
            from = new Vec3(from.X, below, from.Z);
        }
    }

    private bool IsOwn(SceneObject other)
    {
        for (SceneObject? o = other; o is not null; o = o.Parent)
        {
            if (o == Object)
            {
                return true;
            }
        }

        return false;
    }
}
