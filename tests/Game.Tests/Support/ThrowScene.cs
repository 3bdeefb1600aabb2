using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Engine.Input;
using Hookline.Engine.Physics;
using Hookline.Game.Input;
using Hookline.Game.Rope;

namespace Hookline.Game.Tests.Support;

/// <summary>
/// A headless runtime over a throwing scene: the joystick (on), an aim origin at the world origin
/// looking along +z with <see cref="Aim2"/> (or <see cref="Game.Rope.Aim"/>), its aim line and control
/// points, the three hook templates, a hand marker behind the origin, the rope and a listener, driven
/// by scripted input at 60 frames per second. Targets are added as static boxes. Disposing it destroys
/// the scene with every subscription and puts the time scale back to 1.
/// </summary>
public sealed class ThrowScene : IDisposable
{
    public const string SceneName = "test/throw";
    public static readonly Vec2 Centre = new(270, 480);
    public static readonly Vec3 HandPosition = new(0f, 0.5f, -1f);
    public static readonly Vec3 RopePosition = new(0f, 0.5f, -0.5f);

    public ThrowScene(bool simpleAim = false, Quaternion? aimRotation = null, bool withListener = true)
    {
        GameClock.TimeScale = 1f;
        Particles = HookTemplates.Particles();
        NormalHook = HookTemplates.Normal(Particles);
        FailHook = HookTemplates.Fail(Particles);
        FinalHook = HookTemplates.Final(Particles);
        Script.ScreenSize = new Vec2(540, 960);
        var scenes = new SceneCatalog();
        scenes.Add(SceneName, scene => Build(scene, simpleAim, aimRotation ?? Quaternion.Identity, withListener));
        Runtime = new Runtime(scenes) { RethrowHookErrors = true, InputSource = Script };
        Runtime.Input.ScreenSize = Script.ScreenSize;
        Runtime.LoadSceneNow(SceneName);
    }

    public Runtime Runtime { get; }

    public Scene Scene => Runtime.Scene;

    public ScriptedInput Script { get; } = new();

    public Template Particles { get; }

    public Template NormalHook { get; }

    public Template FailHook { get; }

    public Template FinalHook { get; }

    public SceneObject Origin { get; private set; } = null!;

    public Aim2 Aim2 { get; private set; } = null!;

    public Aim Aim { get; private set; } = null!;

    public LineRenderer Line { get; private set; } = null!;

    public Material Red { get; } = new(Colour.White, "red");

    public Material Green { get; } = new(Colour.White, "green");

    public SceneObject APos { get; private set; } = null!;

    public SceneObject BPos { get; private set; } = null!;

    public SceneObject CameraTarget { get; private set; } = null!;

    public SceneObject Hand { get; private set; } = null!;

    public SceneObject Rope { get; private set; } = null!;

    public LineRenderer RopeLine { get; private set; } = null!;

    public RopeListener Listener { get; private set; } = null!;

    public float Time => Runtime.Clock.Time;

    /// <summary>A static box (a target, a wall, a piece of ground).</summary>
    public SceneObject Box(string name, Vec3 position, Vec3 size, int layer = 0, string tag = "Ground")
    {
        SceneObject box = Scene.CreateObject(name);
        box.Tag = tag;
        box.Layer = layer;
        box.Transform.Position = position;
        box.AddComponent<BoxCollider>().Size = size;
        return box;
    }

    /// <summary>A stand-in for the character: a capsule on a kinematic body, tagged "Player".</summary>
    public SceneObject Figure(Vec3 position, string tag = "Player")
    {
        SceneObject figure = Scene.CreateObject(tag == "Player" ? "Figure" : "Stranger");
        figure.Tag = tag;
        figure.Transform.Position = position;
        figure.AddComponent<RigidBody>().IsKinematic = true;
        CapsuleCollider capsule = figure.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        return figure;
    }

    /// <summary>Every live object carrying <typeparamref name="T"/> at the root of the scene.</summary>
    public List<T> All<T>()
        where T : Component
    {
        var found = new List<T>();
        foreach (SceneObject root in Scene.Roots)
        {
            if (!root.IsDestroyed && root.GetComponent<T>() is { } component)
            {
                found.Add(component);
            }
        }

        return found;
    }

    public void Frame() => Runtime.RunFrame(1f / 60f);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>Presses at the centre of the screen (the joystick opens in this frame) and drags by
    /// <paramref name="offset"/> pixels in the next; the aim runs in both frames after that.</summary>
    public void Drag(Vec2 offset)
    {
        Script.Press(Centre);
        Frame();
        Script.MoveTo(Centre + offset);
        Frames(3);
    }

    /// <summary>Moves the held pointer by <paramref name="offset"/> pixels from the centre and aims for two frames.</summary>
    public void MoveDrag(Vec2 offset)
    {
        Script.MoveTo(Centre + offset);
        Frames(2);
    }

    /// <summary>Lifts the finger; the release step runs at the end of this frame.</summary>
    public void Release()
    {
        Script.Release();
        Frame();
    }

    /// <summary>The drag in pixels that aims along the local direction (x, y, 1).</summary>
    public static Vec2 DragToward(float x, float y) => new(x * 270f, y * 240f);

    public void Dispose()
    {
        Runtime.Dispose();
        GameClock.TimeScale = 1f;
    }

    private void Build(Scene scene, bool simpleAim, Quaternion aimRotation, bool withListener)
    {
        scene.CreateObject("Joystick").AddComponent<JoyStick>().Enabled = true;
        if (withListener)
        {
            Listener = scene.CreateObject("Listener").AddComponent<RopeListener>();
        }
        Hand = scene.CreateObject("Hand");
        Hand.Transform.Position = HandPosition;
        Hand.AddComponent<HandPos>();
        APos = scene.CreateObject("aPos");
        BPos = scene.CreateObject("bPos");
        CameraTarget = scene.CreateObject("cameraTarget");
        Rope = scene.CreateObject("Rope");
        Rope.Transform.Position = RopePosition;
        RopeLine = Rope.AddComponent<LineRenderer>();
        RopeLine.PointCount = 2;
        Rope.AddComponent<RopeCreator>();

        Origin = scene.CreateObject("AimOrigin");
        Origin.Transform.Rotation = aimRotation;
        SceneObject line = scene.CreateObject("AimLine", Origin);
        Line = line.AddComponent<LineRenderer>();
        Line.PointCount = 2;
        if (simpleAim)
        {
            Aim = Origin.AddComponent<Aim>();
            Aim._lineRenderer = Line;
            Aim._ropePrefab = FinalHook;
            Aim.red = Red;
            Aim.green = Green;
            return;
        }

        Aim2 = Origin.AddComponent<Aim2>();
        Aim2._lineRenderer = Line;
        Aim2._ropePrefab = NormalHook;
        Aim2._ropePrefabFinal = FinalHook;
        Aim2._ropeFailPrefab = FailHook;
        Aim2.red = Red;
        Aim2.green = Green;
        Aim2.aPos = APos;
        Aim2.bPos = BPos;
        Aim2.cameraTarget = CameraTarget;
    }
}
