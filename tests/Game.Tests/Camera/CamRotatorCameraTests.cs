/*
 * Follows which of three cameras is live, start, centre or look, as the joystick and the game's
 * channels drive the director. The tests build a CameraRigScene, tap the screen or raise channels
 * by owner type and name, run frames, then read the live camera and the priorities that decide it.
 * At rest the centre camera has priority 1 and the look camera 0, and a press swaps them. The
 * remaining tests check that the director's channel entries come and go with its enabled state.
 */
using Hookline.Engine.Core;
using Hookline.Game.Input;
using Hookline.Game.Level;
using Hookline.Game.Player;
using Hookline.Game.Rope;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Camera;

/// <summary>Which camera is live through an attempt, with the real joystick driven by scripted input.</summary>
public sealed class CamRotatorCameraTests
{
    private static readonly Vec2 Screen = new(270, 480);

    [Fact]
    public void StartScreenPresses_RaiseNoStartDrag_SoTheLookCameraFirstGoesLiveWithTheFirstPressAfterTheStart()
    {
        using var scene = new CameraRigScene(stickOn: false);
        scene.Frames();
        Assert.Same(scene.Start, scene.Live);

        // Presses on the start screen: the joystick is still off.
        scene.Tap(Screen);
        scene.Tap(Screen);
        Assert.Equal(0, scene.Look.Priority);
        Assert.Same(scene.Start, scene.Live);

        // The start: the joystick comes on and the start camera goes off 0.2 s later.
        scene.Stick.Enabled = true;
        ChannelRaise.Raise(typeof(MainCanvas), "StartGameplay");
        // 0.2 s is 12 frames at 60 a second, so the start camera must still hold its priority
        // after 11 frames and have lost it after 13.
        scene.Frames(11);
        Assert.Equal(CameraRigScene.StartPriority, scene.Start.Priority);
        scene.Frames(2);
        Assert.Equal(0, scene.Start.Priority);
        Assert.Same(scene.Centre, scene.Live);

        scene.Script.Press(Screen);
        scene.Frames(2);
        Assert.Same(scene.Look, scene.Live);
        Assert.Equal((0, 1), (scene.Centre.Priority, scene.Look.Priority));

        scene.Script.Release();
        scene.Frames(2);
        Assert.Same(scene.Centre, scene.Live);
        Assert.Equal((1, 0), (scene.Centre.Priority, scene.Look.Priority));
    }

    [Fact]
    public void StartCamOff_WaitsTwoTenthsOfGameTime_StretchedByTheTimeScale()
    {
        using var scene = new CameraRigScene();
        GameClock.TimeScale = 0.5f;
        ChannelRaise.Raise(typeof(MainCanvas), "StartGameplay");

        // At half speed, 0.2 s of game time takes 0.4 s of frames, 24 at 60 a second. The checks
        // after 23 and 26 frames lie on either side.
        scene.Frames(23);
        Assert.Equal(CameraRigScene.StartPriority, scene.Start.Priority);
        scene.Frames(3);
        Assert.Equal(0, scene.Start.Priority);
    }

    [Fact]
    public void FinishCollision_BringsTheLookCamera_AndEndsTheWideRolledLens()
    {
        using var scene = new CameraRigScene(stickOn: true);
        // Takes the start camera out first; with its higher priority it would stay live and hide
        // the change to the look camera.
        scene.Director.StartCamOff();
        scene.Director.FOV_On();
        scene.Director.SetDutch(1);
        scene.Frames();

        ChannelRaise.Raise(typeof(Target), "FinishCollision");
        scene.Frames();

        Assert.Same(scene.Look, scene.Live);
        Assert.False(scene.Director.isFOV);
        Assert.Equal(0, scene.Director._camDutchValue);
    }

    /// <summary>
    /// Channels that must have exactly one entry while the director is enabled. FinishCollision has
    /// two in this scene, so the test checks it apart.
    /// </summary>
    public static TheoryData<Type, string> Subscriptions => new()
    {
        { typeof(JoyStick), "ResetDrag" },
        { typeof(JoyStick), "StartDrag" },
        { typeof(PersMover), "DestroyRope" },
        { typeof(PersMover), "WindShow" },
        { typeof(Aim2), "SideDutch" },
        { typeof(MainCanvas), "StartGameplay" },
    };

    [Theory]
    [MemberData(nameof(Subscriptions))]
    public void Director_HoldsOneEntryWhileEnabled_NoneWhenDisabledOrDestroyed(Type owner, string channel)
    {
        // Not a using declaration, because the last counts are read after disposal. The finally
        // block still disposes the scene when an assertion fails.
        var scene = new CameraRigScene();
        try
        {
            Assert.Equal(1, ChannelLists.Count(owner, channel));
            scene.Director.Enabled = false;
            Assert.Equal(0, ChannelLists.Count(owner, channel));
            // Switching on, off and on again must end with one entry; a second would run the
            // handler twice for one raise.
            scene.Director.Enabled = true;
            scene.Director.Enabled = false;
            scene.Director.Enabled = true;
            Assert.Equal(1, ChannelLists.Count(owner, channel));
            Assert.Equal(2, ChannelLists.Count(typeof(Target), "FinishCollision"));
        }
        finally
        {
            scene.Dispose();
        }

        Assert.Equal(0, ChannelLists.Count(owner, channel));
        Assert.Equal(0, ChannelLists.Count(typeof(Target), "FinishCollision"));
    }

    [Fact]
    public void DisabledDirector_HearsNothing()
    {
        using var scene = new CameraRigScene(stickOn: true);
        scene.Frames();
        scene.Director.Enabled = false;
        // Read once the director is off, so the exact comparison at the end catches even a single
        // step of easing.
        float field = scene.Centre.FieldOfView;

        scene.Tap(Screen);
        ChannelRaise.Raise(typeof(MainCanvas), "StartGameplay");
        ChannelRaise.Raise(typeof(PersMover), "WindShow");
        ChannelRaise.Raise(typeof(Aim2), "SideDutch", -1);
        ChannelRaise.Raise(typeof(Target), "FinishCollision");
        // 30 frames are well past the 0.2 s wait, so a switch-off begun by StartGameplay would
        // have taken effect by now.
        scene.Frames(30);

        Assert.Equal((CameraRigScene.StartPriority, 1, 0), (scene.Start.Priority, scene.Centre.Priority, scene.Look.Priority));
        Assert.False(scene.Director.isFOV);
        Assert.Equal(0, scene.Director._camDutchValue);
        Assert.Equal(0, scene.Runtime.PendingRunsOf(scene.Director));

        // Nor does it ease the lenses while off.
        Assert.Equal(field, scene.Centre.FieldOfView);
    }
}
