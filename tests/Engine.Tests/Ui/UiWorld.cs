using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Engine.Ui;

namespace Hookline.Engine.Tests.Ui;

/// <summary>
/// A headless runtime over one UI scene built in code, driven by scripted input at a given window
/// size, with the log captured and hook errors rethrown.
/// </summary>
public sealed class UiWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private UiWorld(Vec2 screenSize, Action<Scene, SceneObject> build)
    {
        GameClock.TimeScale = 1f;
        var catalog = new SceneCatalog();
        catalog.Add("test/ui", scene =>
        {
            SceneObject root = scene.CreateObject("Canvas");
            Canvas = root.AddComponent<Canvas>();
            build(scene, root);
        });
        Input = new ScriptedInput { ScreenSize = screenSize };
        Runtime = new Runtime(catalog, new GameLog(toStandardOutput: false, capture: true)) { RethrowHookErrors = true, InputSource = Input };
        Runtime.LoadSceneNow(0);
    }

    public Runtime Runtime { get; }

    public ScriptedInput Input { get; }

    public Canvas Canvas { get; private set; } = null!;

    public Scene Scene => Runtime.Scene;

    public UiSystem Ui => Scene.GetSystem<UiSystem>();

    /// <summary>A 1080×1920 canvas in a window of <paramref name="screenSize"/>, one frame run.</summary>
    public static UiWorld Start(Vec2 screenSize, Action<Scene, SceneObject> build)
    {
        var world = new UiWorld(screenSize, build);
        world.Frames(1);
        return world;
    }

    /// <summary>A child object carrying one UI element, set up by <paramref name="setup"/>.</summary>
    public static T Add<T>(Scene scene, SceneObject parent, string name, Action<T>? setup = null)
        where T : UiElement, new()
    {
        SceneObject obj = scene.CreateObject(name, parent);
        T element = obj.AddComponent<T>();
        setup?.Invoke(element);
        return element;
    }

    /// <summary>Where a canvas point is in input coordinates (pixels, y from the bottom-left).</summary>
    public Vec2 InputPoint(Vec2 canvasPoint)
    {
        Vec2 screen = canvasPoint * Canvas.Scale;
        return new Vec2(screen.X, Input.ScreenSize.Y - screen.Y);
    }

    /// <summary>Presses at a canvas point, runs a frame, releases there and runs another.</summary>
    public void Tap(Vec2 canvasPoint)
    {
        Input.Press(InputPoint(canvasPoint));
        Frames(1);
        Input.Release();
        Frames(1);
    }

    public void Frames(int count) => Runtime.RunFrames(count, FrameTime);

    public void Dispose()
    {
        Runtime.Dispose();
        GameClock.TimeScale = 1f;
    }
}
