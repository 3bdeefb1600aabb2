/*
 * Follows the mover from a run into a wall, up its face and onto its top, checking position,
 * flags, log lines and animation state at each stage. The stages depend on each other, so the
 * first test waits for each condition before measuring the next. PersMoverTap records the mover's
 * channel raises, and Take empties the record so that a later check sees just what follows. The
 * second test looks at the wall step alone, without starting the run.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Player;

/// <summary>Running into a wall: the climb to its top, over it, and the run on top.</summary>
public sealed class PersMoverClimbTests
{
    private const float WallTop = 2f;

    [Fact]
    public void RunIntoAWall_ClimbsToItsTopLoggingTheHeights_GoesOverAndRunsOn_WithClimbAnimationStates()
    {
        using var tap = new PersMoverTap();
        using var scene = new PlayerScene(new Vec3(0f, 0.015f, 0f), (s, _) =>
        {
            PlayerScene.Ground(s, "Ground 0", new Vec3(0f, -0.5f, 5f), new Vec3(3f, 1f, 20f));
            SceneObject wall = s.CreateObject("Wall");
            // Half the height as centre stands the wall on y = 0 with its top at WallTop. With
            // depth 4 around z = 6, the near face is at z = 4.
            wall.Transform.Position = new Vec3(0f, WallTop / 2f, 6f);
            wall.AddComponent<BoxCollider>().Size = new Vec3(3f, WallTop, 4f);
        });
        scene.Frames(5);
        scene.StartRun();

        scene.FramesUntil(() => scene.Mover.isClimb, 120);
        Assert.Equal(WallTop, scene.Mover._posY);
        Assert.Contains("2 NEW POS", scene.LogLines);
        Assert.Contains("2 position from update", scene.LogLines);
        float wallZ = scene.Position.Z;
        // The mover stops about 0.4 units short of the face at z = 4.
        Assert.InRange(wallZ, 3.55f, 3.62f);

        // The climb trigger stands in the wall's face above the floor: it announces the height, then the climb.
        scene.FramesUntil(() => scene.Position.Y > 0.3f, 60);
        // This wall is a bare box without a trigger, so the test makes the two calls itself. The
        // height goes first because the climb ends by comparing against it, and an unset zero
        // would never end it.
        scene.Animation.GetUpCoords(WallTop);
        scene.Animation.Climb();
        Assert.Equal(2, scene.State);
        int heightLines = CountHeightLines(scene);
        float y = scene.Position.Y;
        scene.Frame();
        // The climb rises at half the running speed: one frame adds Speed × 0.5 × FrameTime.
        Assert.Equal(y + (PlayerScene.Speed * 0.5f * PlayerScene.FrameTime), scene.Position.Y, 4);
        Assert.Equal(heightLines + 1, CountHeightLines(scene));
        Assert.False(scene.Mover.isFall);

        scene.FramesUntil(() => scene.Position.Y >= WallTop, 120);
        Assert.Equal(3, scene.State);
        Assert.Equal(0f, scene.Animation._cuurentTopCoords);
        Assert.InRange(scene.Position.Z, wallZ, wallZ + 0.02f);
        // State 3 lasts half a second: it still holds after 29 frames and has become the run,
        // state 1, after 31.
        scene.Frames(29);
        Assert.Equal(3, scene.State);
        scene.Frames(2);
        Assert.Equal(1, scene.State);

        scene.FramesUntil(() => !scene.Mover.isClimb, 60);
        Assert.Equal(PersMoverAngles.Up, scene.Mover.Angles());
        Assert.Equal(WallTop + 0.01f, scene.Position.Y, 4);
        // Drops the raises recorded during the climb, so the DestroyRope check at the end covers
        // the run on top alone.
        tap.Take();
        int linesOnTop = CountHeightLines(scene);
        scene.Frame();
        Vec3 before = scene.Position;
        scene.Frames(30);
        // 30 frames are half a second, so the distance shows a speed one unit above the starting
        // Speed after the climb.
        Assert.Equal((PlayerScene.Speed + 1f) * 0.5f, scene.Position.Z - before.Z, 3);
        Assert.Equal(before.Y, scene.Position.Y, 3);
        Assert.Equal(linesOnTop, CountHeightLines(scene));
        Assert.DoesNotContain("DestroyRope", tap.Take());
    }

    [Fact]
    public void WallStep_ResetsEveryFrame_AndActsBeforeTheStartToo()
    {
        using var tap = new PersMoverTap();
        // The start at z = 3.605 is already within the stopping range before the wall's face at z
        // = 4, so the climb begins without a run.
        using var scene = new PlayerScene(new Vec3(0f, 0.015f, 3.605f), (s, _) =>
        {
            SceneObject wall = s.CreateObject("Wall");
            wall.Transform.Position = new Vec3(0f, 1f, 6f);
            wall.AddComponent<BoxCollider>().Size = new Vec3(3f, 2f, 4f);
        });
        scene.Mover._posY = 1f;

        scene.FramesUntil(() => scene.Mover.isClimb, 30);
        tap.Take();
        scene.Frames(10);

        // Ten frames give ten raises of each channel, so the wall step repeats its resets in each
        // frame and not just on contact.
        Assert.Equal(10, tap.Count("DestroyRope"));
        Assert.Equal(10, tap.Count("NoRotate"));
        Assert.Equal(0, tap.Count("JoyStickOn"));
        Assert.True(scene.Position.Y > 0.5f);
        Assert.False(scene.Mover.isStart);
    }

    /// <summary>
    /// Matches the end of the line, so a height line counts whatever number it begins with.
    /// </summary>
    private static int CountHeightLines(PlayerScene scene)
    {
        int count = 0;
        foreach (string line in scene.LogLines)
        {
            if (line.EndsWith(" position from update", StringComparison.Ordinal))
            {
                count++;
            }
        }

        return count;
    }
}
