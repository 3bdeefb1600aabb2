/*
 * Checks how PersRotate turns the character: the mover's events choose a target facing, and every
 * frame blends the current rotation toward it. A take-off selects the left or right facing and
 * Reset selects forward again. AssertEases follows the turn frame by frame with the engine's own
 * Lerp, while AngleBetween and Close compare rotations regardless of quaternion sign.
 */
using Hookline.Engine.Core.Math;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Player;

/// <summary>The facing: eased toward the side of a flight at take-off, and back forward at the reset.</summary>
public sealed class PersRotateTests
{
    private static readonly Vec3 Air = new(0f, 5f, 0f);

    [Theory]
    [InlineData(-2f)]
    [InlineData(2f)]
    public void Facing_EasesTowardTheFlightSideAndBackForward_BySixTimesTheFrameTime_WithoutOvershooting(float dx)
    {
        using var scene = new PlayerScene(Air);
        scene.Frames(3);
        Quaternion forward = Euler.ToRotation(PlayerScene.Facing);
        Quaternion side = Euler.ToRotation(dx < 0f ? PlayerScene.FacingLeft : PlayerScene.FacingRight);
        Assert.True(Close(forward, scene.Character.Transform.Rotation));

        // The point is 20 units ahead, and the 40 frames checked after take-off cover only about
        // 8.7 at 13 a second, so no arrival resets the facing midway.
        scene.Mover.TeleportPers(Air + new Vec3(dx, 0f, 20f));
        scene.Frames(12);
        AssertEases(scene, side, frames: 40);

        scene.Mover.Reset();
        Assert.Equal(PlayerScene.Facing, scene.Rotate._curretDirection);
        AssertEases(scene, forward, frames: 40);
    }

    [Fact]
    public void LongFrame_ReachesTheFacingInOneStep()
    {
        using var scene = new PlayerScene(Air);
        scene.Frames(3);
        scene.Rotate.ToLeft();

        // The blend weight would be 6 * 0.25 = 1.5. The turn has to stop at the target instead of
        // going past it.
        scene.Runtime.RunFrame(0.25f);

        Assert.True(Close(Euler.ToRotation(PlayerScene.FacingLeft), scene.Character.Transform.Rotation));
    }

    private static void AssertEases(PlayerScene scene, Quaternion target, int frames)
    {
        // The weight is 6 / 60 = 0.1, so roughly nine tenths of the angle remain after each frame
        // and about 1.5 percent after 40.
        float weight = 6f * PlayerScene.FrameTime;
        float lastAngle = AngleBetween(scene.Character.Transform.Rotation, target);
        for (int i = 0; i < frames; i++)
        {
            Quaternion before = scene.Character.Transform.Rotation;
            scene.Frame();
            Quaternion now = scene.Character.Transform.Rotation;
            Assert.True(Close(Euler.Lerp(before, target, weight), now), $"frame {i}: not the eased step");
            float angle = AngleBetween(now, target);
            // The angle must shrink each frame, except once it is so small that rounding decides
            // the comparison.
            Assert.True(angle < lastAngle || angle < 1e-3f, $"frame {i}: {angle}° after {lastAngle}°");
            lastAngle = angle;
        }

        Assert.True(lastAngle < 5f, $"still {lastAngle}° from the facing after {frames} frames");
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative describe the same rotation, hence the absolute value. The
        // cap at 1 keeps a rounding excess from turning Acos into NaN.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * VecMath.Rad2Deg;
    }

    /// <summary>
    /// A dot product within 1e-6 of 1 allows a difference of about 0.16 degrees.
    /// </summary>
    private static bool Close(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-6f;
}
