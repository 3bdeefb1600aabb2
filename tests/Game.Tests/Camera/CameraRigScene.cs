using Hookline.Engine.Cameras;
using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Game.Camera;
using Hookline.Game.Input;

namespace Hookline.Game.Tests.Camera;

/// <summary>
/// A headless runtime over the three cameras with their director and, on its own object, the
/// joystick (off, as on the start screen, unless told otherwise), driven by scripted input. The
/// cameras start with the lenses a scene might author (not the director's goals) so that the easing
/// shows. Disposing it destroys the scene and with it every subscription.
/// </summary>
public sealed class CameraRigScene : IDisposable
{
    public const float FrameTime = 1f / 60f;
    public const int StartPriority = 10;

    public CameraRigScene(bool stickOn = false)
    {
        GameClock.TimeScale = 1f;
        var scenes = new SceneCatalog();
        scenes.Add("test/cameras", scene => Build(scene, stickOn));
        Runtime = new Runtime(scenes, new GameLog(toStandardOutput: false)) { RethrowHookErrors = true, InputSource = Script };
        Runtime.LoadSceneNow(0);
    }

    public Runtime Runtime { get; }

    public ScriptedInput Script { get; } = new();

    public CamRotator Director { get; private set; } = null!;

    public VirtualCamera Start { get; private set; } = null!;

    public VirtualCamera Centre { get; private set; } = null!;

    public VirtualCamera Look { get; private set; } = null!;

    public JoyStick Stick { get; private set; } = null!;

    /// <summary>The camera the view shows after the last frame.</summary>
    public VirtualCamera? Live => Runtime.Scene.GetSystem<CameraDirector>().Live;

    public void Frames(int count = 1) => Runtime.RunFrames(count, FrameTime);

    /// <summary>A press held for two frames, then its release and two frames more.</summary>
    public void Tap(Vec2 at)
    {
        Script.Press(at);
        Frames(2);
        Script.Release();
        Frames(2);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        GameClock.TimeScale = 1f;
    }

    private void Build(Scene scene, bool stickOn)
    {
        Start = Camera(scene, "Start", StartPriority, fieldOfView: 50f, roll: 0f);
        Centre = Camera(scene, "Centre", 1, fieldOfView: 60f, roll: 3f);
        Look = Camera(scene, "Look", 0, fieldOfView: 70f, roll: -4f);
        Director = scene.CreateObject("Director").AddComponent<CamRotator>();
        Director.vCam = Centre;
        Director.lookCam = Look;
        Director.startCam = Start;
        Stick = scene.CreateObject("Stick").AddComponent<JoyStick>();
        Stick.Enabled = stickOn;
    }

    private static VirtualCamera Camera(Scene scene, string name, int priority, float fieldOfView, float roll)
    {
        VirtualCamera camera = scene.CreateObject(name).AddComponent<VirtualCamera>();
        camera.Priority = priority;
        camera.FieldOfView = fieldOfView;
        camera.Roll = roll;
        return camera;
    }
}
