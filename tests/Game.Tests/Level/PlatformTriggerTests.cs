/*
 * Moves the character into the trigger parts of placed level pieces and checks the reaction on
 * both sides: animation state or hang flag on the character, removal of the spent part on the
 * piece. Tests mostly start with the character out of reach, run a frame or more to settle the
 * scene, then set its position and step on. Pieces are captured from the setup callback so that
 * their children can be looked up by name afterwards.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Game.Level;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Level;

/// <summary>The shipped climb trigger, landing top, ledge, giving-way platform, banner and wind acting on the character.</summary>
public sealed class PlatformTriggerTests
{
    private static readonly Vec3 Far = new(0f, 0f, -30f);

    [Fact]
    public void EnteringTheClimbTriggerOfAWallTopping45_SendsThatHeight_ThenStartsTheClimb()
    {
        using var scene = new PlayerScene(Far, (s, _) =>
        {
            SceneObject wall = LevelContent.Place(s, "level/wall", new Vec3(0f, 2.25f, 10f));
            // Centre 2.25 plus half of the 4.5 height puts the top at 4.5, the value the trigger
            // must send.
            wall.Transform.LocalScale = new Vec3(4f, 4.5f, 4f);
        });
        var heard = new List<string>();
        // Recording the state at the moment of the raise proves the order: state 0 means the
        // climb, state 2, has not begun when the height arrives.
        void Heard(float y) => heard.Add($"SendUpCoords({y}) at state {scene.State}");
        UpPositionObstacleTrigger.SendUpCoords += Heard;
        try
        {
            scene.Frame();
            scene.Character.Transform.Position = new Vec3(0f, 3f, 7.8f);
            scene.Frames(2);
        }
        finally
        {
            // The event is static, so a handler left behind would go on hearing later tests. The
            // finally block removes it even when a step throws.
            UpPositionObstacleTrigger.SendUpCoords -= Heard;
        }

        Assert.Equal(["SendUpCoords(4.5) at state 0"], heard);
        Assert.Equal(2, scene.State);
        Assert.Equal(4.5f, scene.Animation._cuurentTopCoords);
    }

    [Fact]
    public void LandingOnAGroundPiece_Rolls_AndSpendsTheTrigger()
    {
        SceneObject ground = null!;
        // Starting 3 units up keeps the character off the landing trigger until the test lowers it
        // to just above the ground's top at y = 0.
        using var scene = new PlayerScene(new Vec3(0f, 3f, 0f), (s, _) =>
        {
            ground = LevelContent.Place(s, "level/ground", new Vec3(0f, -0.5f, 0f));
            ground.Transform.LocalScale = new Vec3(4f, 1f, 8f);
        });
        scene.Frame();

        scene.Character.Transform.Position = new Vec3(0f, 0.1f, 0f);
        scene.Frames(2);

        Assert.Equal(5, scene.State);
        // The trigger child is gone but the ground it belonged to must remain, or the character
        // would lose its footing.
        Assert.Null(ground.Find("Landing"));
        Assert.False(ground.IsDestroyed);
    }

    [Fact]
    public void PlayerWithoutAnimationControl_LeavesTheLandingTriggerInPlace()
    {
        SceneObject ground = null!;
        using var scene = new PlayerScene(Far, (s, _) =>
        {
            ground = LevelContent.Place(s, "level/ground", new Vec3(0f, -0.5f, 0f));
            ground.Transform.LocalScale = new Vec3(4f, 1f, 8f);
            // This body carries the Player tag but no animation control. The trigger must not be
            // spent on it, and the real character, far away, keeps state 0.
            LevelContent.Ball(s, "Other Player", "Player", new Vec3(0f, 0.6f, 0f));
        });

        scene.Frames(5);

        Assert.NotNull(ground.Find("Landing"));
        Assert.Equal(0, scene.State);
    }

    [Fact]
    public void MoverTouchingTheLedge_Hangs_AndTheLedgeIsSpent_ThePlatformGivesWayHalfASecondLater()
    {
        SceneObject platform = null!;
        using var scene = new PlayerScene(Far, (s, _) =>
        {
            platform = LevelContent.Place(s, "level/upper-platform", new Vec3(0f, 3f, 10f));
            platform.Transform.LocalScale = new Vec3(3f, 0.6f, 4f);
        });
        scene.Frame();

        // Under the ledge on the platform's near bottom edge, head first.
        scene.Character.Transform.Position = new Vec3(0f, 0.9f, 7.9f);
        scene.Frames(3);

        Assert.True(scene.Mover.isHang);
        Assert.Null(platform.Find("Ledge"));
        Assert.False(platform.IsDestroyed);

        // The character is moved to beneath the platform's middle. The delay is half a second, or
        // 30 frames: after 3 the platform still stands, after 33 it is destroyed.
        scene.Character.Transform.Position = new Vec3(0f, 1.9f, 10f);
        scene.Frames(3);
        Assert.False(platform.IsDestroyed);
        scene.Frames(30);
        Assert.True(platform.IsDestroyed);
    }

    [Fact]
    public void CharacterPassingABanner_BreaksIt()
    {
        SceneObject banner = null!;
        using var scene = new PlayerScene(Far, (s, _) =>
        {
            banner = LevelContent.Place(s, "level/banner", new Vec3(0f, 0f, 5f));
            banner.Transform.LocalScale = new Vec3(4f, 3f, 1f);
        });
        scene.Frame();
        // Confirms that the cloth exists beforehand, so its absence later is due to the character
        // passing.
        Assert.NotNull(banner.Find("Cloth"));

        scene.Character.Transform.Position = new Vec3(0f, 0.5f, 5f);
        scene.Frames(2);

        Assert.Null(banner.Find("Cloth"));
    }

    [Fact]
    public void Wind_TurnsItsBackToTheCharacter_FindingItByItsTag()
    {
        SceneObject wind = null!;
        using var scene = new PlayerScene(new Vec3(3f, 0f, 0f), (s, _) => wind = LevelContent.Place(s, "level/wind", new Vec3(0f, 0f, 4f)));

        scene.Frames(2);
        // Forward points from the character to the wind: (0, 0, 4) − (3, 0, 0) = (−3, 0, 4), which
        // normalizes to (−0.6, 0, 0.8).
        Assert.True(VecMath.Equal(Vec3.Normalize(new Vec3(-3f, 0f, 4f)), wind.Transform.Forward), $"{wind.Transform.Forward}");

        // Moving the character to the far side must reverse the direction, which shows that the
        // wind keeps following and does not aim once at the start.
        scene.Character.Transform.Position = new Vec3(0f, 0f, 8f);
        scene.Frames(2);
        Assert.True(VecMath.Equal(-Vec3.UnitZ, wind.Transform.Forward), $"{wind.Transform.Forward}");
    }
}
