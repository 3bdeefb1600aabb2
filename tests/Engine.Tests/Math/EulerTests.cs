/*
 * Pins the angle convention, in degrees with +Z as forward, and checks that angles and look
 * directions survive the trip through a quaternion.
 */
using Hookline.Engine.Core.Math;

namespace Hookline.Engine.Tests.Math;

public sealed class EulerTests
{
    [Fact]
    public void Convention_YawTurnsForwardToPlusX_PitchTipsItDown_RollTurnsRightToUp()
    {
        Assert.True(VecMath.Equal(Vec3.UnitX, Vec3.Transform(Vec3.UnitZ, Euler.ToRotation(new Vec3(0, 90, 0)))));
        // A pitch of 30 lowers forward by sin 30 = 0.5 and leaves cos 30 = √3/2 ahead.
        Assert.True(VecMath.Equal(new Vec3(0, -0.5f, MathF.Sqrt(3) / 2), Vec3.Transform(Vec3.UnitZ, Euler.ToRotation(new Vec3(30, 0, 0)))));
        Assert.True(VecMath.Equal(VecMath.Up, Vec3.Transform(Vec3.UnitX, Euler.ToRotation(new Vec3(0, 0, 90)))));
    }

    /// <summary>
    /// Reading back 350 rather than -10 shows the range. The pitches avoid 90 and 270, where yaw
    /// and roll cannot be told apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 270f, 5f)]
    [InlineData(45f, 180f, 300f)]
    public void FromRotation_ReadsBackTheTriple_InZeroTo360(float x, float y, float z)
    {
        Vec3 back = Euler.FromRotation(Euler.ToRotation(new Vec3(x, y, z)));

        Assert.True(MathF.Abs(back.X - x) < 1e-3f && MathF.Abs(back.Y - y) < 1e-3f && MathF.Abs(back.Z - z) < 1e-3f, $"{back}");
    }

    [Fact]
    public void LookRotation_PointsForwardAlongTheGivenDirection()
    {
        Quaternion look = Euler.LookRotation(new Vec3(1, 0, 1), VecMath.Up);

        Assert.True(VecMath.Equal(Vec3.Normalize(new Vec3(1, 0, 1)), Vec3.Transform(Vec3.UnitZ, look)));
        Assert.True(MathF.Abs(Euler.FromRotation(look).Y - 45f) < 1e-3f);
    }
}
