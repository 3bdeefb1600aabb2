namespace Hookline.Game.Tests.Support;

/// <summary>Compares vectors within a distance, for points that come out of ray casts and physics.</summary>
public sealed class Vec3Near(float tolerance) : IEqualityComparer<Vec3>
{
    public bool Equals(Vec3 x, Vec3 y) => Vec3.Distance(x, y) <= tolerance;

    public int GetHashCode(Vec3 obj) => 0;
}
