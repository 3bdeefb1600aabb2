using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Game.Input;

namespace Hookline.Game.Tests.Support;

/// <summary>
/// A headless runtime over a scene with the joystick on a camera object and, after it, a probe of one
/// channel and a listener to all four, driven by scripted input. Disposing it destroys the scene and
/// with it every subscription.
/// </summary>
public sealed class JoyStickScene : IDisposable
{
    public const string SceneName = "test/joystick";

    /// <summary>Builds and loads the scene; <paramref name="screen"/> is the screen size at creation.</summary>
    public JoyStickScene(Vec2? screen = null, IInputSource? input = null, bool enabled = true, bool withListener = true, bool withProbe = false)
    {
        Vec2 size = screen ?? new Vec2(540, 960);
        Script.ScreenSize = size;
        var scenes = new SceneCatalog();
        scenes.Add(SceneName, scene => Build(scene, enabled, withListener, withProbe));
        Runtime = new Runtime(scenes) { RethrowHookErrors = true, InputSource = input ?? Script };
        Runtime.Input.ScreenSize = size;
        Runtime.LoadSceneNow(SceneName);
    }

    public Runtime Runtime { get; }

    public ScriptedInput Script { get; } = new();

    public ChannelRecorder Recorder { get; } = new();

    public JoyStick JoyStick { get; private set; } = null!;

    /// <summary>The probe of the latest build, if the scene has one.</summary>
    public StartDragProbe? Probe { get; private set; }

    /// <summary>How many times the scene has been built (1 after loading, 2 after one reload).</summary>
    public int Builds { get; private set; }

    /// <summary>Runs one frame and returns what the listeners heard in it.</summary>
    public string[] Frame()
    {
        Runtime.RunFrame(1f / 60f);
        return Recorder.Take();
    }

    /// <summary>Reports touches, in this order, in the next frame.</summary>
    public void Touches(params (int Finger, TouchPhase Phase, float X, float Y)[] touches)
    {
        foreach ((int finger, TouchPhase phase, float x, float y) in touches)
        {
            Script.Touch(finger, phase, new Vec2(x, y));
        }
    }

    public void Dispose() => Runtime.Dispose();

    private void Build(Scene scene, bool enabled, bool withListener, bool withProbe)
    {
        Builds++;
        SceneObject camera = scene.CreateObject("camera");
        JoyStick = camera.AddComponent<JoyStick>();
        JoyStick.Enabled = enabled;
        if (withProbe)
        {
            Probe = scene.CreateObject("probe").AddComponent<StartDragProbe>();
            Probe.Label = $"probe of build {Builds}";
            Probe.Recorder = Recorder;
        }

        if (withListener)
        {
            scene.CreateObject("listener").AddComponent<JoyStickListener>().Recorder = Recorder;
        }
    }
}
