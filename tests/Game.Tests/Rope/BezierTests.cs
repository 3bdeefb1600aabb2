/*
 * Checks the cubic curve against fixed points, with t outside 0 to 1 giving the end points.
 */
using Hookline.Game.Rope;

namespace Hookline.Game.Tests.Rope;

public sealed class BezierTests
{
    private static readonly Vec3 P0 = new(0, 0, 0);
    private static readonly Vec3 P1 = new(0, 4, 0);
    private static readonly Vec3 P2 = new(8, 4, 0);
    private static readonly Vec3 P3 = new(8, 0, 2);

    /// <summary>
    /// At t = 0.25 the weights are 27, 27, 9 and 1 over 64, so x = (9 * 8 + 8) / 64 = 1.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.25f, 1.25f, 2.25f, 0.03125f)]
    [InlineData(0.5f, 4f, 3f, 0.25f)]
    [InlineData(1f, 8f, 0f, 2f)]
    [InlineData(-0.5f, 0f, 0f, 0f)]
    [InlineData(3f, 8f, 0f, 2f)]
    public void GetPoint_IsTheCubicPointAtTClampedToTheUnitRange(float t, float x, float y, float z)
    {
        Vec3 point = Bezier.GetPoint(P0, P1, P2, P3, t);

        Assert.True(Vec3.DistanceSquared(new Vec3(x, y, z), point) < 1e-10f, $"t = {t}: {point}");
    }
}
