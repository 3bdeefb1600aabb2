/*
 * Plays one whole attempt in the sandbox/cameras scene and checks which camera is live, how its
 * lens and roll change, and that the view stays out of the solid pieces. The constructor loads the
 * scene and looks up the rig, HUD and runner. The test then moves on through Tap, Until and
 * Frames, and all three end in Frames, which checks the view after each frame. Calling the runtime
 * directly from the test would skip that check. MaxStep and _lastView carry the largest movement
 * of the view through the run.
 */
using Hookline.Engine.Cameras;
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Engine.Physics;
using Hookline.Engine.Ui;
using Hookline.Game.Player;
using Hookline.Sandboxes;

namespace Hookline.Hookline.Tests.Sandboxes;

/// <summary>The shipped camera rig and HUD through the camera sandbox, played headless with scripted input.</summary>
public sealed class CameraSandboxTests : IDisposable
{
    private readonly ScriptedInput _script = new();
    private readonly Runtime _runtime;
    private readonly List<BoxCollider> _pieces = [];
    private Vec3 _lastView;

    public CameraSandboxTests()
    {
        // The time scale is static, so a value left by an earlier test would change the timing of
        // this one.
        GameClock.TimeScale = 1f;
        SceneCatalog catalog = GameScenes.Build(ContentLibrary.Open(GameScenes.Types()));
        _runtime = new Runtime(catalog, new GameLog(toStandardOutput: false, capture: true)) { RethrowHookErrors = true, InputSource = _script };
        _runtime.LoadSceneNow("sandbox/cameras");
        // These two frames run without the view check, since the pieces are not collected yet.
        _runtime.RunFrames(2);
        SceneObject rig = _runtime.Scene.FindFirst<CameraSandbox>()!.RigObject!;
        Start = rig.Find("StartCam")!.GetComponent<VirtualCamera>()!;
        Centre = rig.Find("CentreCam")!.GetComponent<VirtualCamera>()!;
        Look = rig.Find("LookCam")!.GetComponent<VirtualCamera>()!;
        Bar = _runtime.Scene.FindObject("HUD")!.Find("Progress")!.GetComponent<UiArea>()!;
        Runner = _runtime.Scene.FindFirst<RunSandbox>()!.Runner!;
        foreach (SceneObject root in _runtime.Scene.Roots)
        {
            // A piece is a solid box on a root object outside layer 8. Triggers and boxes on child
            // objects are not checked against the view.
            if (root.GetComponent<BoxCollider>() is { IsTrigger: false } box && root.Layer != 8)
            {
                _pieces.Add(box);
            }
        }

        // Starting from the present view keeps the first measured step from being the distance to
        // the world's origin.
        _lastView = Director.Position;
    }

    private VirtualCamera Start { get; }

    private VirtualCamera Centre { get; }

    private VirtualCamera Look { get; }

    private UiArea Bar { get; }

    private SceneObject Runner { get; }

    private CameraDirector Director => _runtime.Scene.GetSystem<CameraDirector>();

    private float MaxStep { get; set; }

    [Fact]
    public void Attempt_StartCameraThenLookWhileAimingThenCentreWideAndRolledInFlight_NeverInsideAPiece()
    {
        Assert.Same(Start, Director.Live);
        // The runner travels towards larger z, so a larger z is in front of it.
        Assert.True(Start.Transform.Position.Z > Runner.Transform.Position.Z + 3f, "the start camera stands in front of the character");
        Assert.Equal(0f, Bar.Alpha);

        // The level manager writes these two labels by path.
        SceneObject hud = _runtime.Scene.FindObject("HUD")!;
        Assert.Equal("Level 1", hud.Find("Level")!.GetComponent<UiLabel>()!.Text);
        Assert.NotNull(hud.Find("Coins")!.GetComponent<UiLabel>());

        // The first release starts the run; the start camera goes 0.2 s later and the bar fades in.
        Tap(new Vec2(270, 500));
        // Tap has already run 2 frames since the release, so this makes 14, or 0.23 s, just past
        // the 0.2 s delay.
        Frames(12);
        Assert.Same(Centre, Director.Live);
        Frames(30);
        Assert.Equal(1f, Bar.Alpha);

        // A press near the end of the first piece: the look camera, aimed at the point under the aim.
        Until(() => Runner.Transform.Position.Z > 8f, 200);
        _script.Press(new Vec2(270, 600));
        // The finger moves 4 a frame for nine frames, from y 600 to 564, so the drag grows
        // gradually to 36.
        for (int i = 1; i <= 9; i++)
        {
            _script.MoveTo(new Vec2(270, 600 - (4 * i)));
            Frames(1);
        }

        Assert.Same(Look, Director.Live);
        Frames(20);
        Vec3 aimed = Look.LookAt!.Transform.Position;
        Assert.InRange(aimed.Z, 18f, 28f);

        // The throw: centre camera again, the lens widening in flight and rolling to one side.
        _script.Release();
        Frames(2);
        Assert.Same(Centre, Director.Live);
        PersMover mover = Runner.GetComponent<PersMover>()!;
        // The release does not put the runner in the air at once; it has up to 90 frames to start
        // flying.
        Until(() => mover.isFly, 90);
        float widest = 0f;
        float rolled = 0f;
        for (int i = 0; i < 200 && mover.isFly; i++)
        {
            Frames(1);
            // The largest values of the flight are kept, because lens and roll may be back near
            // rest when it ends. Roll is taken without its sign, so either side counts.
            widest = MathF.Max(widest, Centre.FieldOfView);
            rolled = MathF.Max(rolled, MathF.Abs(Centre.Roll));
        }

        Assert.True(widest > 57f, $"widest lens {widest}°");
        Assert.True(rolled > 2f, $"rolled {rolled}°");

        // Over the wall and down to the next piece: the camera keeps out of the pieces all along.
        Until(() => Runner.Transform.Position.Z > 40f, 900);
        Frames(60);
        // A second of frames later the lens must be back at 55, within 0.1; in flight it had to
        // pass 57.
        Assert.InRange(Centre.FieldOfView, 54.9f, 55.1f);
        // This covers the camera changes as well, so a hard cut between distant cameras would fail
        // here. At 60 frames a second, 0.6 a frame is 36 units a second.
        Assert.True(MaxStep < 0.6f, $"the view moved {MaxStep} in one frame");
    }

    public void Dispose()
    {
        _runtime.Dispose();
        GameClock.TimeScale = 1f;
    }

    private void Tap(Vec2 at)
    {
        // The press is held for two frames and the release gets two more, so a tap takes 4 frames
        // in all.
        _script.Press(at);
        Frames(2);
        _script.Release();
        Frames(2);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _runtime.RunFrame(1f / 60f);
            AssertViewOutsidePieces();
        }
    }

    private void AssertViewOutsidePieces()
    {
        Vec3 view = Director.Position;
        // The maximum is not reset between steps, so the final check sees the worst frame of the
        // whole test.
        MaxStep = MathF.Max(MaxStep, Vec3.Distance(view, _lastView));
        _lastView = view;
        foreach (BoxCollider piece in _pieces)
        {
            Bounds bounds = piece.Bounds;
            // The view is inside only if it lies strictly between the bounds on all three axes; a
            // view exactly on a face counts as outside.
            bool inside = view.X > bounds.Min.X && view.Y > bounds.Min.Y && view.Z > bounds.Min.Z
                && view.X < bounds.Max.X && view.Y < bounds.Max.Y && view.Z < bounds.Max.Z;
            Assert.False(inside, $"the view at {view} is inside {piece.Object.Name}");
        }
    }

    private void Until(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            // The condition is tested before each frame, so one that already holds returns without
            // advancing the game.
            if (condition())
            {
                return;
            }

            Frames(1);
        }

        // Running out of frames fails the test here, so the steps after an Until can rely on its
        // condition having held.
        Assert.Fail($"the condition did not hold within {maxFrames} frames");
    }
}
