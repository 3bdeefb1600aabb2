/*
 * Puts the start screen template over a standing character and checks which press starts the
 * attempt and in what order things switch on. A press has to begin on the screen, and its release
 * raises the static StartGameplay event, then enables the joystick, the run, the animation and the
 * intro, and hides the screen. AddStartScreen builds this setup, and the tests find its objects
 * again by name.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Ui;
using Hookline.Game.Input;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Input;

/// <summary>The shipped start screen over a standing character, with the joystick off and an intro to play.</summary>
public sealed class StartScreenTests
{
    [Fact]
    public void ReleaseOfAPressOnTheStartScreen_RaisesStartFirst_ThenStartsJoystickRunAnimationAndIntro_AndRemovesTheScreen()
    {
        using var scene = new PlayerScene(Vec3.Zero, AddStartScreen);
        scene.Frames(2);
        JoyStick stick = scene.Scene.FindObject("Camera")!.GetComponent<JoyStick>()!;
        SceneObject screen = scene.Scene.FindObject("start-screen")!;
        SequencePlayer intro = scene.Scene.FindObject("Intro")!.GetComponent<SequencePlayer>()!;
        var seen = new List<string>();
        // Notes the state at the moment of the event. The single line checked below thus proves
        // that listeners run before the stick, the run and the hiding of the screen.
        void OnStart() => seen.Add($"start: stick {stick.Enabled}, run {scene.Mover.isStart}, screen {screen.ActiveSelf}");
        MainCanvas.StartGameplay += OnStart;
        try
        {
            scene.Script.Press(new Vec2(270, 480));
            // Holding the press for several frames starts nothing; the release does.
            scene.Frames(3);
            Assert.Empty(seen);
            Assert.False(scene.Mover.isStart);

            scene.Script.Release();
            scene.Frame();

            Assert.Equal(["start: stick False, run False, screen True"], seen);
            Assert.True(stick.Enabled);
            Assert.True(scene.Mover.isStart);
            Assert.True(scene.Animation.isStart);
            Assert.Equal(1, scene.State);
            Assert.True(intro.IsPlaying);
            Assert.False(screen.ActiveSelf);

            // The screen is gone: a second tap starts nothing again.
            scene.Script.Press(new Vec2(270, 480));
            scene.Frame();
            scene.Script.Release();
            scene.Frame();
            Assert.Single(seen);
        }
        finally
        {
            // The event is static, so a handler left behind would go on hearing later tests.
            MainCanvas.StartGameplay -= OnStart;
        }
    }

    [Fact]
    public void OnlyAPressThatBeganOnTheScreenStartsTheAttempt_WhereverItIsReleased()
    {
        using var scene = new PlayerScene(Vec3.Zero, (s, p) =>
        {
            AddStartScreen(s, p);
            // Pulls the top edge down so the screen no longer covers the whole canvas: with y
            // counted upwards, a press at y = 800 misses it and one at y = 200 hits it.
            s.FindObject("start-screen")!.GetComponent<UiArea>()!.Stretch(top: 960f);
        });
        scene.Frames(2);

        // Began above the screen, released on it.
        scene.Script.Press(new Vec2(270, 800));
        scene.Frame();
        scene.Script.MoveTo(new Vec2(270, 200));
        scene.Frame();
        scene.Script.Release();
        scene.Frame();
        Assert.False(scene.Mover.isStart);

        // Began on it, released above it.
        scene.Script.Press(new Vec2(270, 200));
        scene.Frame();
        scene.Script.MoveTo(new Vec2(270, 800));
        scene.Frame();
        scene.Script.Release();
        scene.Frame();
        // The release lands off the screen and still counts, because the press is tied to where it
        // began.
        Assert.True(scene.Mover.isStart);
    }

    /// <summary>
    /// The names Camera, Intro and start-screen are looked up by the tests, so they must change
    /// together.
    /// </summary>
    private static void AddStartScreen(Scene scene, PlayerScene player)
    {
        SceneObject camera = scene.CreateObject("Camera");
        camera.AddComponent<JoyStick>();
        SceneObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        SequencePlayer intro = scene.CreateObject("Intro", canvas).AddComponent<SequencePlayer>();
        // One second of fade gives the intro a length, so it is still playing when checked one
        // frame after the release.
        intro.Tracks.Add(new SequenceTrack { Kind = SequenceTrackKind.Fade, Target = intro.Object, Length = 1f, FromAlpha = 0f, ToAlpha = 1f });
        SceneObject screen = GameContent.Copy("ui/start-screen");
        MainCanvas main = screen.GetComponent<MainCanvas>()!;
        main._cam = camera;
        main.persMover = player.Mover;
        main.animationControl = player.Animation;
        main._director = intro;
        // Added last, so the screen enters the scene with its references already filled in.
        scene.Add(screen, canvas);
    }
}
