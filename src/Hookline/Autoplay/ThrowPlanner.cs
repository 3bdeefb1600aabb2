using Hookline.Engine.Core;
using Hookline.Engine.Physics;

namespace Hookline.Autoplay;

/// <summary>
/// Finds the drag that aims the hook at a piece, and measures how forgiving that aim is: it casts the
/// same ray the aim controller casts for a drag and asks what it strikes, as a player watching the aim
/// line would. A strike on touched ground (layer 8) is refused by the aim, so it never counts.
/// </summary>
public sealed class ThrowPlanner
{
    private const int TouchedGroundLayer = 8;
    private const int IgnoreRayLayer = 2;
    private const int RayLayers = ~(1 << IgnoreRayLayer);
    private const float TopNormal = 0.9f;

    // Fractions along a landing piece's top, tried in turn as the first guess of the aim.
    private static readonly float[] TopGuesses = [0.35f, 0.55f, 0.2f, 0.75f];

    private readonly List<Collider> _colliders = new(16);

    /// <summary>Pixels between two tested drags while a window is measured.</summary>
    public float Step { get; init; } = 2f;

    /// <summary>How far from the centre a window is measured, in pixels.</summary>
    public float Reach { get; init; } = 420f;

    /// <summary>
    /// True when only a strike on a piece's top counts: the runner lands where the hook caught, and a
    /// landing on a face would leave it to climb from there.
    /// </summary>
    public bool TopsOnly { get; set; }

    /// <summary>
    /// The widest drag window whose ray strikes <paramref name="piece"/> (or an object beneath it) from
    /// the aim origin as it stands now; false when no drag reaches it.
    /// </summary>
    public bool TryPlan(PhysicsWorld world, Transform aim, Vec2 screenSize, SceneObject piece, out DragWindow window)
    {
        window = default;
        if (!TryBounds(piece, out Bounds bounds))
        {
            return false;
        }

        Vec3 origin = AimRay.Origin(aim);
        Vec3 centre = bounds.Center;
        bool found = false;
        if (origin.Y < bounds.Max.Y && !TopsOnly)
        {
            // The piece rises above the eye: its front face is what the ray can strike.
            var front = new Vec3(centre.X, (bounds.Min.Y + bounds.Max.Y) * 0.5f, bounds.Min.Z);
            found = TryGuess(world, aim, screenSize, piece, front, ref window);
        }

        float nearest = bounds.Min.Z;
        for (int i = 0; i < TopGuesses.Length; i++)
        {
            float z = nearest + ((bounds.Max.Z - nearest) * TopGuesses[i]);
            found |= TryGuess(world, aim, screenSize, piece, new Vec3(centre.X, bounds.Max.Y, z), ref window);
        }

        return found;
    }

    /// <summary>True when the ray of <paramref name="drag"/> strikes <paramref name="piece"/> on a layer the aim
    /// accepts (and, with <see cref="TopsOnly"/>, on its top).</summary>
    public bool Strikes(PhysicsWorld world, Transform aim, Vec2 screenSize, Vec2 drag, SceneObject piece) =>
        Strike(world, aim, screenSize, drag, out RayHit hit) && hit.Layer != TouchedGroundLayer && IsWithin(hit.Object, piece)
        && (!TopsOnly || hit.Normal.Y > TopNormal);

    /// <summary>What the aim ray of <paramref name="drag"/> strikes, as the aim controller casts it.</summary>
    public static bool Strike(PhysicsWorld world, Transform aim, Vec2 screenSize, Vec2 drag, out RayHit hit) =>
        world.RayCast(AimRay.Origin(aim), AimRay.Direction(aim, drag, screenSize), out hit, float.PositiveInfinity, RayLayers);

    /// <summary>True when <paramref name="obj"/> is <paramref name="piece"/> or lies beneath it.</summary>
    public static bool IsWithin(SceneObject obj, SceneObject piece)
    {
        for (SceneObject? o = obj; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, piece))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The world bounds of the solid, enabled colliders of a piece and its children.</summary>
    public bool TryBounds(SceneObject piece, out Bounds bounds)
    {
        _colliders.Clear();
        piece.GetComponentsInChildren(_colliders, includeInactive: false);
        bool any = false;
        Vec3 min = default;
        Vec3 max = default;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (c.IsTrigger || !c.Enabled)
            {
                continue;
            }

            Bounds b = c.Bounds;
            min = any ? Vec3.Min(min, b.Min) : b.Min;
            max = any ? Vec3.Max(max, b.Max) : b.Max;
            any = true;
        }

        bounds = new Bounds(min, max);
        return any;
    }

    private bool TryGuess(PhysicsWorld world, Transform aim, Vec2 screenSize, SceneObject piece, Vec3 point, ref DragWindow best)
    {
        if (!AimRay.DragToward(aim, point, screenSize, out Vec2 drag) || !Strikes(world, aim, screenSize, drag, piece))
        {
            return false;
        }

        // Measure, move to the middle of what was measured, and measure again from there.
        DragWindow window = Measure(world, aim, screenSize, piece, drag);
        Vec2 middle = window.Centre + new Vec2((window.Right - window.Left) * 0.5f, (window.Up - window.Down) * 0.5f);
        if (Strikes(world, aim, screenSize, middle, piece))
        {
            DragWindow again = Measure(world, aim, screenSize, piece, middle);
            if (again.Narrowest >= window.Narrowest)
            {
                window = again;
            }
        }

        if (window.Narrowest > best.Narrowest || best.Width == 0f)
        {
            best = window;
        }

        return true;
    }

    private DragWindow Measure(PhysicsWorld world, Transform aim, Vec2 screenSize, SceneObject piece, Vec2 centre) => new(
        centre,
        Extent(world, aim, screenSize, piece, centre, new Vec2(-1f, 0f)),
        Extent(world, aim, screenSize, piece, centre, new Vec2(1f, 0f)),
        Extent(world, aim, screenSize, piece, centre, new Vec2(0f, -1f)),
        Extent(world, aim, screenSize, piece, centre, new Vec2(0f, 1f)));

    private float Extent(PhysicsWorld world, Transform aim, Vec2 screenSize, SceneObject piece, Vec2 centre, Vec2 along)
    {
        float reached = 0f;
        for (float d = Step; d <= Reach; d += Step)
        {
            if (!Strikes(world, aim, screenSize, centre + (along * d), piece))
            {
                break;
            }

            reached = d;
        }

        return reached;
    }
}
