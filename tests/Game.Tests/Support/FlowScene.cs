/*
 * Runs one attempt of the game without a window. The constructor registers Build in a scene
 * catalog and loads the scene, and each later load runs Build again, so the accessors look their
 * objects up in the current scene on every read. A test drives it with Frame, Frames and Tap, then
 * calls Close to end the runtime and fill Design and App; Dispose calls Close as well. The time
 * scale and the analytics instance are static and shared by all tests, so both are dealt with
 * here.
 */
using Hookline.Engine.Analytics;
using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Engine.Input;
using Hookline.Engine.Storage;
using Hookline.Engine.Ui;
using Hookline.Game.Flow;
using Hookline.Game.Input;

namespace Hookline.Game.Tests.Support;

/// <summary>
/// A headless runtime over one attempt's scene, reloaded by its own buttons: the analytics object, the
/// level manager with its layouts ("Layout 1" … inactive), the level and coin labels, the shipped win
/// and defeat panel templates on a canvas, the confetti, the defeat picture, the rope line, the joystick
/// and the wind. The store is in memory; both analytics clients write outboxes in a folder of the test's
/// own, read back once the runtime is closed. Disposing it closes the runtime and deletes the folder.
/// </summary>
public sealed class FlowScene : IDisposable
{
    public const string SceneName = "test/flow";
    public const float FrameTime = 1f / 60f;
    public static readonly DateTimeOffset Start = new(2026, 3, 14, 9, 30, 0, TimeSpan.Zero);

    private readonly int _layouts;
    private readonly Action<Scene>? _extra;
    /// <summary>
    /// The GUID gives each instance its own folder, so outboxes of two tests cannot mix.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hookline-flow-" + Guid.NewGuid().ToString("N"));
    private bool _closed;

    public FlowScene(int layouts = 10, Action<ISettingsStore>? seed = null, Action<Scene>? extra = null, DateTimeOffset? now = null)
    {
        _layouts = layouts;
        _extra = extra;
        // The instance is static, so one left by an earlier test would leak into this one; failing
        // here names the scene it belongs to.
        if (AnalitycsEventsSystem.instance is not null)
        {
            throw new InvalidOperationException("an analytics instance outlived its test: " + AnalitycsEventsSystem.instance.Object.Scene?.Name);
        }

        GameClock.TimeScale = 1f;
        // Seeding comes before the scene is loaded, so components find the stored values from
        // their first read.
        seed?.Invoke(Store);
        Clock = new SetLocalClock(now ?? Start);
        Log = new GameLog(toStandardOutput: false, capture: true);
        var scenes = new SceneCatalog();
        // An empty second scene gives a test somewhere to go other than the attempt.
        scenes.Add("test/other", _ => { });
        scenes.Add(SceneName, Build);
        Runtime = new Runtime(scenes, Log, Store)
        {
            RethrowHookErrors = true,
            InputSource = Script,
            LocalClock = Clock,
            DesignEvents = new DesignEventsClient(Path.Combine(_folder, DesignEventsClient.OutboxFileName), Log, Clock),
            AppEvents = new AppEventsClient(Path.Combine(_folder, AppEventsClient.OutboxFileName), Log, Clock),
        };
        Script.ScreenSize = new Vec2(540, 960);
        // The size is set on the runtime's input as well as the script because no frame has run
        // yet when the scene loads.
        Runtime.Input.ScreenSize = Script.ScreenSize;
        Runtime.LoadSceneNow(SceneName);
    }

    public Runtime Runtime { get; }

    public Scene Scene => Runtime.Scene;

    public MemorySettingsStore Store { get; } = new();

    public SetLocalClock Clock { get; }

    public GameLog Log { get; }

    public ScriptedInput Script { get; } = new();

    public GameManager Manager => Scene.FindFirst<GameManager>()!;

    public SceneObject WinPanel => Find("win-panel");

    public SceneObject DefeatPanel => Find("defeat-panel");

    public JoyStick Stick => Find("Stick").GetComponent<JoyStick>()!;

    public ParticleEffect Wind => Find("Wind").GetComponent<ParticleEffect>()!;

    public string LevelLabel => Find("LevelNum").GetComponent<UiLabel>()!.Text;

    public string CoinsLabel => Find("CoinsAmount").GetComponent<UiLabel>()!.Text;

    /// <summary>
    /// Empty until Close has read the outbox; the same holds for App.
    /// </summary>
    public List<string> Design { get; private set; } = [];

    public List<string> App { get; private set; } = [];

    public SceneObject Find(string name) => Scene.FindObject(name) ?? throw new InvalidOperationException($"no object '{name}' in the scene");

    public SceneObject Layout(int n) => Find("Layout " + n);

    public void Frame() => Runtime.RunFrame(FrameTime);

    public void Frames(int count) => Runtime.RunFrames(count, FrameTime);

    /// <summary>Presses and releases the primary pointer at a point of the 1080 × 1920 canvas.</summary>
    public void Tap(Vec2 canvasPoint)
    {
        // The canvas is twice the 540 × 960 screen and its y runs down, while the pointer's y runs
        // up. Canvas point (540, 480) becomes pointer (270, 720).
        var pointer = new Vec2(canvasPoint.X / 2f, 960f - (canvasPoint.Y / 2f));
        Script.Press(pointer);
        // Press and release each get a frame of their own, so the game sees the button held before
        // it is let go.
        Frame();
        Script.Release();
        Frame();
    }

    /// <summary>Taps the centre of an element as last laid out.</summary>
    public void Tap(SceneObject element)
    {
        UiElement ui = element.GetComponent<UiElement>()!;
        // The first and third corners are opposite, so half their sum is the centre.
        var (topLeft, _, bottomRight, _) = ui.CanvasCorners;
        Tap((topLeft + bottomRight) / 2f);
    }

    /// <summary>Closes the runtime (the program ending) and reads both outboxes.</summary>
    public void Close()
    {
        // A test may close early to read events and still be disposed later; the second call keeps
        // the lists already read.
        if (_closed)
        {
            return;
        }

        _closed = true;
        // The runtime ends before the files are read, so events written while it shuts down are
        // included.
        Runtime.Dispose();
        Design = OutboxEvents.Read(Path.Combine(_folder, DesignEventsClient.OutboxFileName));
        App = OutboxEvents.Read(Path.Combine(_folder, AppEventsClient.OutboxFileName));
    }

    public void Dispose()
    {
        Close();
        // Put back because a test may leave the shared time scale changed, for example paused.
        GameClock.TimeScale = 1f;
        // The folder may be missing if neither client wrote to it.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private void Build(Scene scene)
    {
        scene.CreateObject("Analytics").AddComponent<AnalitycsEventsSystem>();
        var layouts = new List<SceneObject>();
        // Names count from 1 but the list from 0: "Layout 1" is levels[0].
        for (int i = 1; i <= _layouts; i++)
        {
            SceneObject layout = scene.CreateObject("Layout " + i);
            layout.SetActive(false);
            layouts.Add(layout);
        }

        SceneObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        UiLabel level = scene.CreateObject("LevelNum", canvas).AddComponent<UiLabel>();
        UiLabel coins = scene.CreateObject("CoinsAmount", canvas).AddComponent<UiLabel>();
        SceneObject win = GameContent.Copy("ui/win-panel");
        scene.Add(win, canvas);
        SceneObject defeat = GameContent.Copy("ui/defeat-panel");
        scene.Add(defeat, canvas);

        SceneObject confetti = scene.CreateObject("Confetti");
        confetti.SetActive(false);
        SceneObject line = scene.CreateObject("Line");
        line.SetActive(false);
        JoyStick stick = scene.CreateObject("Stick").AddComponent<JoyStick>();
        ParticleEffect wind = scene.CreateObject("Wind").AddComponent<ParticleEffect>();
        wind.PlayOnEnable = false;
        wind.Looping = true;

        // The manager comes after the objects it refers to, since its fields take them directly.
        GameManager manager = scene.CreateObject("Level manager").AddComponent<GameManager>();
        manager.levels = layouts;
        manager._lineRenderer = line;
        manager._popUpWin = win;
        manager._popUpDefeat = defeat;
        manager._confetti = confetti;
        // The picture is looked up inside this copy of the defeat panel, so it belongs to the
        // panel shown.
        manager._defeatSmily = defeat.Find("Card/DefeatSmily");
        manager._levelNum = level;
        manager._coinsAmount = coins;
        manager._joyStick = stick;
        manager._wind = wind;
        // Runs last and on every load, so the extra step can find or change anything built above.
        _extra?.Invoke(scene);
    }
}
