/*
 * Checks the vector helpers at their edges: exact angles, the tolerance of equality, clamping, and
 * arrival at a goal.
 */
using Hookline.Engine.Core.Math;

namespace Hookline.Engine.Tests.Math;

public sealed class VecMathTests
{
    /// <summary>
    /// Lengths other than 1 must not matter, and a zero vector, which has no direction, gives 0.
    /// </summary>
    public static TheoryData<Vec3, Vec3, float> ExactAngles => new()
    {
        { VecMath.Up, Vec3.UnitZ, 90f },
        { -Vec3.UnitZ, Vec3.UnitZ, 180f },
        { Vec3.UnitX, -Vec3.UnitZ, 90f },
        { new Vec3(0, 3, 0), Vec3.UnitZ, 90f },
        { Vec3.UnitZ, new Vec3(0, 0, 7), 0f },
        { Vec3.Zero, Vec3.UnitZ, 0f },
    };

    [Theory]
    [MemberData(nameof(ExactAngles))]
    public void Angle_IsExact_ForAxisVectors(Vec3 from, Vec3 to, float expected)
    {
        Assert.Equal(expected, VecMath.Angle(from, to));
    }

    [Fact]
    public void Equal_UsesTheSquaredDifferenceRule()
    {
        // The squared differences are about 8e-11 and 4e-10, so the limit lies between them.
        Assert.True(VecMath.Equal(new Vec3(1, 2, 3), new Vec3(1, 2, 3 + 9e-6f)));
        Assert.False(VecMath.Equal(new Vec3(1, 2, 3), new Vec3(1, 2, 3 + 2e-5f)));
    }

    [Theory]
    [InlineData(0.25f, 2.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(7f, 10f)]
    public void Lerp_ClampsT(float t, float expected)
    {
        Assert.Equal(expected, VecMath.Lerp(0f, 10f, t));
    }

    [Fact]
    public void MoveToward_LandsOnTheGoal_WhenNearerThanTheStep()
    {
        // With a step of 1, a goal 0.5 away is reached without overshooting, while one 10 away is
        // approached by 1.
        Assert.Equal(new Vec3(0, 0, 10), VecMath.MoveToward(new Vec3(0, 0, 9.5f), new Vec3(0, 0, 10), 1f));
        Assert.Equal(new Vec3(0, 0, 1), VecMath.MoveToward(Vec3.Zero, new Vec3(0, 0, 10), 1f));
    }
}
