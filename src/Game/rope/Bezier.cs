namespace Hookline.Game.Rope;

/// <summary>Points of cubic Bézier curves.</summary>
public static class Bezier
{
    /// <summary>The point at <paramref name="t"/>, clamped to [0, 1], of the curve with control points
    /// <paramref name="p0"/> to <paramref name="p3"/>.</summary>
    public static Vec3 GetPoint(Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return (u * u * u * p0) + (3f * u * u * t * p1) + (3f * u * t * t * p2) + (t * t * t * p3);
    }
}
