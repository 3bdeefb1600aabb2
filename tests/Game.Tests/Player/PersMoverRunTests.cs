/*
 * Exercises the mover on ground pieces: standing still, running at a steady speed, and falling
 * from one piece to the next. StartRun sets the character going, after which contact with a new
 * piece stores it in tempCollisionObj and leaving a piece raises IsFall. The first landing after
 * the start is handled differently from later ones, so the staircase has three pieces to show
 * both. The tests let a few frames pass first for the character to settle, then compare positions,
 * flags and the events caught by the tap.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Game.Level;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Player;

/// <summary>The character on the ground: standing, running, stepping down from piece to piece.</summary>
public sealed class PersMoverRunTests
{
    private const float Tolerance = 1e-4f;
    /// <summary>
    /// Ground pieces here are one unit thick. Centred at y = -0.5 they have their top at 0, and the
    /// character stands 0.015 above it.
    /// </summary>
    private const float Standing = 0.015f;

    [Fact]
    public void Character_StaysWhereItStands_BeforeTheRunStarts()
    {
        using var scene = new PlayerScene(new Vec3(0f, Standing, 0f), (s, _) => PlayerScene.Ground(s, "Ground 0", new Vec3(0f, -0.5f, 0f), new Vec3(4f, 1f, 20f)));
        scene.Frames(5);
        Vec3 before = scene.Position;

        scene.Frames(120);

        Assert.Equal(before, scene.Position);
        Assert.Equal(PersMoverAngles.Up, scene.Mover.Angles());
        Assert.Equal(0, scene.State);
    }

    /// <summary>
    /// The expected direction is the negated forward axis, (-sin yaw, -cos yaw). For a yaw of 150
    /// degrees that gives (-0.5, 0.866), and for 180 degrees (0, 1).
    /// </summary>
    [Theory]
    [InlineData(180f, 0f, 1f)]
    [InlineData(90f, -1f, 0f)]
    [InlineData(150f, -0.5f, 0.8660254f)]
    public void RunningOnFlatGround_AdvancesAtSpeedPlusOne_AlongItsOwnBackwardAxis(float yaw, float dirX, float dirZ)
    {
        using var scene = new PlayerScene(new Vec3(0f, Standing, 0f), (s, _) => PlayerScene.Ground(s, "Ground 0", new Vec3(0f, -0.5f, 0f), new Vec3(40f, 1f, 40f)));
        var facing = new Vec3(0f, yaw, 0f);
        scene.Character.Transform.EulerAngles = facing;
        // The yaw goes to the rotate component as well as to the transform, since its easing could
        // otherwise turn the character off the tested axis during the run.
        scene.Rotate._toForward = facing;
        scene.Frames(5);
        scene.StartRun();
        scene.Frame();
        Vec3 before = scene.Position;

        // Sixty frames make one second, so the distance covered equals the speed in units per
        // second.
        scene.Frames(60);

        Vec3 moved = scene.Position - before;
        float expected = PlayerScene.Speed + 1f;
        Assert.Equal(dirX * expected, moved.X, 3);
        Assert.Equal(0f, moved.Y, 3);
        Assert.Equal(dirZ * expected, moved.Z, 3);
        Assert.Equal(1, scene.State);
    }

    [Fact]
    public void FirstLandingAfterTheStart_HasNoFlatContactReaction_AndALaterFlatLandingResetsTwiceAndRolls()
    {
        using var tap = new PersMoverTap();
        using var scene = Staircase();
        scene.Frames(5);
        scene.StartRun();
        tap.Take();

        // No piece is stored until the first landing after the start, so the first non-null value
        // marks that landing.
        scene.FramesUntil(() => scene.Mover.tempCollisionObj is not null, 300);
        SceneObject first = scene.Mover.tempCollisionObj!;
        Assert.Equal("Ground 1", first.Name);
        // The first landing resets once, which shows as a single run of JoyStickOn, NoRotate and
        // DestroyRope, and it leaves isFall set.
        Assert.Equal(["JoyStickOn", "NoRotate", "DestroyRope", "IsRun"], TakeUntilFall(tap));
        Assert.True(scene.Mover.isFall);
        Assert.False(scene.Mover.isRoll);
        Assert.Equal(1, scene.DustCount);
        Assert.Equal(8, first.Layer);
        // The logged number is the height of the top of the piece: -2.5 + 0.5 = -2 here, and -4
        // for the piece after it.
        Assert.Contains("-2 NEW POS", scene.LogLines);

        scene.FramesUntil(() => scene.Mover.tempCollisionObj?.Name == "Ground 2", 300);
        string[] landing = tap.Take();
        // Comparing from the last IsFall on leaves out what was raised before this fall. The
        // reset's three events now appear twice before IsRun.
        Assert.Equal(
            ["IsFall", "JoyStickOn", "NoRotate", "DestroyRope", "JoyStickOn", "NoRotate", "DestroyRope", "IsRun"],
            landing[Array.LastIndexOf(landing, "IsFall")..]);
        Assert.False(scene.Mover.isFall);
        Assert.True(scene.Mover.isRoll);
        Assert.Equal(2, scene.DustCount);
        Assert.Equal(8, scene.Mover.tempCollisionObj!.Layer);
        Assert.Contains("-4 NEW POS", scene.LogLines);

        // The roll lasts about half a second: it is still on after 26 frames and over after 32.
        scene.Frames(26);
        Assert.True(scene.Mover.isRoll);
        scene.Frames(6);
        Assert.False(scene.Mover.isRoll);
    }

    [Fact]
    public void LeavingAGroundPiece_RaisesIsFallAndSwitchesItsCollidersOff_ThenFallsAtSpeedAndHalfOfItForward()
    {
        using var tap = new PersMoverTap();
        BoxCollider extra = null!;
        using var scene = Staircase(s =>
        {
            // A second collider of the piece, deep inside it where the character never touches it.
            extra = s.FindObject("Ground 0")!.AddComponent<BoxCollider>();
            extra.Size = new Vec3(1f, 0.2f, 1f);
            extra.Center = new Vec3(0f, -0.35f, 0f);
        });
        SceneObject start = scene.Scene.FindObject("Ground 0")!;
        // The piece's collider list is filled by hand to hold both boxes, so the test can tell
        // whether leaving switches off the whole list or just the touched collider.
        start.GetComponent<ColliderDisabled>()!.colls = [start.GetComponent<BoxCollider>()!, extra];
        scene.Frames(5);
        scene.StartRun();

        scene.FramesUntil(() => scene.Mover.isFall, 300);
        Assert.Equal(1, tap.Count("IsFall"));
        Assert.Equal(4, scene.State);
        Assert.Equal(8, start.Layer);
        Assert.False(start.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(extra.Enabled);

        // The floor's angles stay, so the run goes on while falling: forward speed + 1 + half of it.
        scene.Frame();
        Vec3 before = scene.Position;
        scene.Frames(6);
        Vec3 moved = scene.Position - before;
        float dt = 6f * PlayerScene.FrameTime;
        // Six frames are 0.1 s, so the drop is a tenth of the speed. The fall has a constant rate
        // and does not accelerate.
        Assert.Equal(-PlayerScene.Speed * dt, moved.Y, 3);
        Assert.Equal(((PlayerScene.Speed * 1.5f) + 1f) * dt, moved.Z, 3);

        // The first landing after the start keeps the fall; the next piece ends it.
        scene.FramesUntil(() => scene.Mover.tempCollisionObj?.Name == "Ground 2", 300);
        Assert.False(scene.Mover.isFall);
        // The landing height is kept to show that the character then stays on the piece for 30
        // frames and neither sinks nor bounces.
        float landed = scene.Position.Y;
        scene.Frames(30);
        Assert.InRange(scene.Position.Y, landed - 0.02f, landed + 0.02f);
        Assert.InRange(scene.Position.Y, -4f - 0.02f, -4f + 0.03f);
    }

    /// <summary>Three pieces, each 2 lower than the last, with the character standing on the first.</summary>
    internal static PlayerScene Staircase(Action<Scene>? extra = null) => new(new Vec3(0f, Standing, 0f), (s, _) =>
    {
        PlayerScene.Ground(s, "Ground 0", new Vec3(0f, -0.5f, 3f), new Vec3(3f, 1f, 10f));
        PlayerScene.Ground(s, "Ground 1", new Vec3(0f, -2.5f, 13f), new Vec3(3f, 1f, 6f));
        PlayerScene.Ground(s, "Ground 2", new Vec3(0f, -4.5f, 24f), new Vec3(3f, 1f, 10f));
        extra?.Invoke(s);
    });

    /// <summary>
    /// Returns what follows the first IsFall. If none was heard, IndexOf gives -1, the slice starts
    /// at 0 and the whole list comes back.
    /// </summary>
    private static string[] TakeUntilFall(PersMoverTap tap)
    {
        string[] heard = tap.Take();
        int fall = Array.IndexOf(heard, "IsFall");
        return heard[(fall + 1)..];
    }
}
