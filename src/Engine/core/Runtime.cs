using Hookline.Engine.Analytics;
using Hookline.Engine.Audio;
using Hookline.Engine.Input;
using Hookline.Engine.Physics;
using Hookline.Engine.Storage;

namespace Hookline.Engine.Core;

/// <summary>
/// Runs scenes frame by frame. One frame, in order:
/// <list type="number">
/// <item>input is read;</item>
/// <item>physics: scaled time fills an accumulator; for each whole fixed step (capped per frame) the
/// components' physics-step hooks run, then the scene systems step (the physics world steps and hands
/// out its contact events);</item>
/// <item>first-frame hooks of components enabled since the last frame;</item>
/// <item>every-frame hooks, in enable order;</item>
/// <item>scheduled operations and tasks whose time has come;</item>
/// <item>late every-frame hooks; sounds still playing follow a changed time scale;</item>
/// <item>systems prepare the view (cameras) and the renderer, if any, draws;</item>
/// <item>end of frame: tasks waiting for it, deferred destructions, a requested scene load.</item>
/// </list>
/// Everything runs on the thread that calls <see cref="RunFrame"/>.
/// </summary>
public sealed class Runtime : IDisposable
{
    private int _requestedScene = -1;

    /// <summary>Creates a runtime over a catalogue of scenes.</summary>
    public Runtime(SceneCatalog scenes, GameLog? log = null, ISettingsStore? settings = null)
    {
        Scenes = scenes;
        Log = log ?? new GameLog();
        Settings = settings ?? new MemorySettingsStore();
        Pools = new Pooling.SpawnPools();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(Clock, ReportHookError);
        Tasks = new TaskRunner(Clock, ReportHookError);
        Scene = new Scene(this, "(none)", -1);
    }

    /// <summary>Where the last frame's time and memory went, while <see cref="FrameTimings.Enabled"/> is on.</summary>
    public FrameTimings Timings { get; } = new();

    /// <summary>The scenes this runtime can load.</summary>
    public SceneCatalog Scenes { get; }

    /// <summary>The current scene.</summary>
    public Scene Scene { get; private set; }

    /// <summary>The index of the scene the program opened first (the game's single scene), or −1 before any load.</summary>
    public int FirstSceneIndex { get; private set; } = -1;

    /// <summary>Game time.</summary>
    public GameClock Clock { get; } = new();

    /// <summary>This frame's input, filled at the start of the frame.</summary>
    public InputState Input { get; } = new();

    /// <summary>Where input comes from each frame (the window or a script); none leaves it idle.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Draws each frame; none when headless.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>The engine log.</summary>
    public GameLog Log { get; }

    /// <summary>The settings store.</summary>
    public ISettingsStore Settings { get; }

    /// <summary>The design-events analytics client, when the program has one (tests usually do not).</summary>
    public DesignEventsClient? DesignEvents { get; set; }

    /// <summary>The app-events analytics client, when the program has one.</summary>
    public AppEventsClient? AppEvents { get; set; }

    /// <summary>Plays sound effects; silent unless the program gives it a bank and a device (headless never does).</summary>
    public SoundPlayer Audio { get; set; } = SoundPlayer.Silent();

    /// <summary>The local clock, for the date and time of the device (never game time).</summary>
    public ILocalClock LocalClock { get; set; } = SystemLocalClock.Instance;

    /// <summary>Whole physics steps at most per frame, so that a long frame cannot spiral.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Physics steps taken since the runtime started.</summary>
    public long PhysicsStepCount { get; private set; }

    /// <summary>
    /// When set, an exception thrown by a hook or scheduled operation propagates (tests use this);
    /// otherwise it is written to the log and the frame goes on.
    /// </summary>
    public bool RethrowHookErrors { get; set; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>The copies of templates waiting to be spawned again.</summary>
    internal Pooling.SpawnPools Pools { get; }

    internal Scheduler Scheduler { get; }

    internal TaskRunner Tasks { get; }

    private double _physicsAccumulator;

    /// <summary>
    /// Starts, on a worker, what a fresh process's first scene load needs whatever the scene: the
    /// first physics world, whose making costs a fresh process some twenty milliseconds. A program
    /// calls it as early as it can (the first load calls it too, and later calls do nothing), so
    /// that the world is ready by the time the first scene's objects come to life.
    /// </summary>
    public static void PrepareFirstLoad() => PhysicsWorld.PrepareFirstWorld();

    /// <summary>Loads a scene at once (at start-up, outside any frame).</summary>
    public void LoadSceneNow(string name) => LoadSceneNow(IndexOrThrow(name));

    /// <summary>Loads a scene by index at once (at start-up, outside any frame).</summary>
    public void LoadSceneNow(int index)
    {
        if (index < 0 || index >= Scenes.Sources.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the catalogue has {Scenes.Sources.Count} scenes");
        }

        // Beside the reading and checking of the file, unless the program started it earlier.
        PrepareFirstLoad();
        ISceneSource source = Scenes.Sources[index];
        var next = new Scene(this, source.Name, index) { IsBuilding = true };
        source.Build(next);
        if (FirstSceneIndex < 0)
        {
            FirstSceneIndex = index;
        }

        SwapTo(next);
    }

    /// <summary>Asks for a scene load by index; it is carried out at the end of this frame.</summary>
    public void LoadScene(int index)
    {
        if (index < 0 || index >= Scenes.Sources.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the catalogue has {Scenes.Sources.Count} scenes");
        }

        _requestedScene = index;
    }

    /// <summary>
    /// Asks for the scene the program opened first to be loaded anew at the end of this frame: every
    /// attempt begins this way. Before any scene was opened it does nothing.
    /// </summary>
    public void ReloadFirstScene()
    {
        if (FirstSceneIndex >= 0)
        {
            _requestedScene = FirstSceneIndex;
        }
    }

    /// <summary>Asks for a scene load by name; it is carried out at the end of this frame.</summary>
    public void LoadScene(string name) => LoadScene(IndexOrThrow(name));

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void RunFrame(float unscaledDelta)
    {
        Timings.BeginFrame();
        Clock.BeginFrame(unscaledDelta);
        Input.BeginFrame();
        InputSource?.Fill(Input, Clock);
        AfterInput();
        StepPhysics();
        Lifecycle.RunFirstFrames();
        RunHooks(Lifecycle.Frame);
        Scheduler.RunDue();
        Tasks.ResumeFrameTasks();
        RunHooks(Lifecycle.Late);
        Audio.FollowTimeScale();
        PrepareAndDraw();
        EndFrame();
        Timings.EndFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of a fixed length.</summary>
    public void RunFrames(int frames, float unscaledDelta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            RunFrame(unscaledDelta);
        }
    }

    /// <summary>Pending scheduled runs of a component (for diagnostics and tests).</summary>
    public int PendingRunsOf(Component component) => Scheduler.CountFor(component);

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (SceneObject root in Scene.Roots.ToArray())
        {
            Lifecycle.DestroyNow(root);
        }

        Scene.UnloadSystems();
        (Settings as IDisposable)?.Dispose();
        DesignEvents?.Dispose();
        AppEvents?.Dispose();
        Log.Dispose();
    }

    internal void ReportHookError(Exception error, Component component, string hook)
    {
        if (RethrowHookErrors)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error);
        }

        Log.Write($"{component.GetType().Name} on '{component.Object.Name}' failed in {hook}: {error}");
    }

    private void AfterInput()
    {
        IReadOnlyList<SceneSystem> systems = Scene.Systems;
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].OnInputRead();
        }
    }

    private void StepPhysics()
    {
        Timings.BeginPhysics();
        _physicsAccumulator += Clock.ScaledFrameDelta;
        int steps = 0;
        while (_physicsAccumulator >= GameClock.FixedStep - 1e-6 && steps < MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= GameClock.FixedStep;
            steps++;
            PhysicsStepCount++;
            Clock.InPhysicsStep = true;
            try
            {
                RunHooks(Lifecycle.Physics);

                IReadOnlyList<SceneSystem> systems = Scene.Systems;
                for (int i = 0; i < systems.Count; i++)
                {
                    systems[i].OnPhysicsStep(GameClock.FixedStep);
                }
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
        }

        if (steps == MaxPhysicsStepsPerFrame && _physicsAccumulator > GameClock.FixedStep)
        {
            // Drop the backlog rather than spiral: the world runs slow for one long frame.
            _physicsAccumulator = 0;
        }

        Timings.EndPhysics(steps);
    }

    // One walk for the three per-frame hook lists; the list's own slot says which hook to call.
    private void RunHooks(HookList list)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Component? component = list[i];
            if (component is null)
            {
                continue;
            }

            try
            {
                list.Invoke(component);
            }
            catch (Exception e)
            {
                ReportHookError(e, component, list.HookName);
            }
        }
    }

    private void PrepareAndDraw()
    {
        IReadOnlyList<SceneSystem> systems = Scene.Systems;
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].OnBeforeDraw();
        }

        if (Renderer is not null)
        {
            Timings.BeginDraw();
            Renderer.Draw(this);
            Timings.AfterRenderer();
        }
    }

    private void EndFrame()
    {
        Tasks.ResumeEndOfFrameTasks();
        Lifecycle.RunEndOfFrameDestroys();
        Lifecycle.CompactHookLists();
        IReadOnlyList<SceneSystem> systems = Scene.Systems;
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].OnEndOfFrame();
        }

        if (_requestedScene >= 0)
        {
            int index = _requestedScene;
            _requestedScene = -1;
            LoadRequested(index);
        }
    }

    private void LoadRequested(int index)
    {
        ISceneSource source = Scenes.Sources[index];
        var next = new Scene(this, source.Name, index) { IsBuilding = true };
        try
        {
            source.Build(next);
        }
        catch (Exception e) when (e is ContentException or IOException)
        {
            // Keep playing the scene we have rather than drop into an empty one.
            Log.Warn($"scene '{source.Name}' could not be loaded: {e.Message}");
            return;
        }

        SwapTo(next);
    }

    private void SwapTo(Scene next)
    {
        Scene previous = Scene;
        previous.IsUnloading = true;
        var kept = new List<SceneObject>();
        foreach (SceneObject root in previous.Roots.ToArray())
        {
            if (root.KeptAcrossLoads)
            {
                kept.Add(root);
            }
            else
            {
                Lifecycle.DestroyNow(root);
            }
        }

        previous.UnloadSystems();
        Lifecycle.TakeBackReleasedCopies();
        Lifecycle.CompactHookLists();
        _physicsAccumulator = 0;

        var subtree = new List<SceneObject>();
        foreach (SceneObject root in kept)
        {
            previous.RemoveRoot(root);
            subtree.Clear();
            root.CollectSubtree(subtree);
            foreach (SceneObject node in subtree)
            {
                node.Scene = next;
            }

            next.AddRoot(root);
        }

        Scene = next;
        next.IsBuilding = false;

        // Before anything runs, so that the first throw or effect of the scene finds its copies ready.
        Pools.WarmFor(next);
        // Objects carried over are already alive; only the new scene's own objects come to life.
        foreach (SceneObject root in next.Roots.ToArray())
        {
            if (!kept.Contains(root) && !root.IsDestroyed && root.ActiveInHierarchy)
            {
                Lifecycle.ActivateSubtree(root);
            }
        }
    }

    private int IndexOrThrow(string name)
    {
        int index = Scenes.IndexOf(name);
        if (index < 0)
        {
            throw new ArgumentException($"no scene named '{name}' in the catalogue", nameof(name));
        }

        return index;
    }
}
