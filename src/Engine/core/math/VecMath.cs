namespace Hookline.Engine.Core.Math;

/// <summary>
/// The vector helpers every part of the game shares: tolerant equality, clamped easing,
/// move-toward and angles in degrees.
/// </summary>
public static class VecMath
{
    /// <summary>World up, (0, 1, 0).</summary>
    public static Vec3 Up => new(0f, 1f, 0f);

    /// <summary>Two positions or angle triples are equal when their squared difference is below this.</summary>
    public const float EqualityEpsilon = 1e-10f;

    /// <summary>Equality of positions and angle triples: squared length of the difference below 1e-10.</summary>
    public static bool Equal(Vec3 a, Vec3 b) => Vec3.DistanceSquared(a, b) < EqualityEpsilon;

    /// <summary>Equality of screen vectors by the same rule.</summary>
    public static bool Equal(Vec2 a, Vec2 b) => Vec2.DistanceSquared(a, b) < EqualityEpsilon;

    /// <summary>a + (b − a) × t with t clamped to [0, 1]; a long frame reaches the goal in one step.</summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    /// <inheritdoc cref="Lerp(float, float, float)"/>
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) => a + ((b - a) * Clamp01(t));

    /// <inheritdoc cref="Lerp(float, float, float)"/>
    public static Vec2 Lerp(Vec2 a, Vec2 b, float t) => a + ((b - a) * Clamp01(t));

    /// <summary>Clamps to [0, 1]; NaN becomes 0.</summary>
    public static float Clamp01(float t) => t > 0f ? (t < 1f ? t : 1f) : 0f;

    /// <summary>Moves <paramref name="current"/> toward <paramref name="goal"/> by at most
    /// <paramref name="maxDistance"/>, landing exactly on the goal when it is nearer.</summary>
    public static Vec3 MoveToward(Vec3 current, Vec3 goal, float maxDistance)
    {
        Vec3 delta = goal - current;
        float distanceSquared = delta.LengthSquared();
        if (distanceSquared == 0f || (maxDistance >= 0f && distanceSquared <= maxDistance * maxDistance))
        {
            return goal;
        }

        float distance = MathF.Sqrt(distanceSquared);
        return current + (delta / distance * maxDistance);
    }

    /// <summary>Moves a number toward a goal by at most <paramref name="maxDelta"/>.</summary>
    public static float MoveToward(float current, float goal, float maxDelta)
    {
        if (MathF.Abs(goal - current) <= maxDelta)
        {
            return goal;
        }

        return current + (MathF.Sign(goal - current) * maxDelta);
    }

    /// <summary>
    /// The unsigned angle between two vectors in degrees, in single precision. Perpendicular axis
    /// vectors give exactly 90 and parallel ones exactly 0; a zero vector gives 0.
    /// </summary>
    public static float Angle(Vec3 from, Vec3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        float cosine = System.Math.Clamp(Vec3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cosine) * Rad2Deg;
    }

    /// <summary>Degrees to radians.</summary>
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Radians to degrees.</summary>
    public const float Rad2Deg = 180f / MathF.PI;
}
