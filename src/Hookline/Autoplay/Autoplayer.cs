using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Engine.Ui;
using Hookline.Game.Flow;

namespace Hookline.Autoplay;

/// <summary>
/// Plays the game as a player would, through the pointer only: it taps the start screen, presses and
/// drags so that the aim ray lands on the next piece ahead (or, on the finish stretch, on the best
/// target it can aim at), lets go, waits for the landing, and taps the result panel's button. It reads
/// the scene as it stands each frame and feeds its finger to the game as scripted input.
/// </summary>
public sealed class Autoplayer : IInputSource
{
    private const int SettleFrames = 3;
    private const int StartScreenWaitFrames = 20;
    private const int PanelWaitFrames = 75;
    private const int ReloadWaitFrames = 120;
    private const int AfterThrowFrames = 40;
    private const int RetryFrames = 6;

    // An attempt still going after four minutes of frames is not going anywhere; nor is a runner down
    // as a ragdoll for ten seconds without a result panel.
    private const int StuckFrames = 60 * 240;
    private const int DownFrames = 60 * 10;

    // How far before the end of its piece the runner lets go: the hook takes off 0.4 s after the
    // release, and the runner covers about 2.4 units in that time.
    private const float EdgeLead = 3.1f;
    private const float ObstacleLead = 4.6f;

    // An enemy on a piece ahead is hooked (knocked over) once it is this near along the run: near enough
    // for a forgiving aim at its body, before a shooter's shot or a runner's charge comes due.
    private const float EnemyReach = 20f;

    // A target is taken for its multiplier only if the drag onto it is this forgiving.
    private const float TargetWindowFloor = LevelChecker.MinimumWindow;

    // An enemy is hooked once the drag onto its body is this forgiving; until then the runner closes in.
    private const float EnemyWindowFloor = LevelChecker.MinimumEnemyWindow;

    private static readonly Vec2 SkyDrag = new(0f, 420f);

    private readonly Runtime _runtime;
    private readonly ScriptedInput _finger = new();
    private readonly ThrowPlanner _planner = new() { Step = 2f };
    private readonly List<AttemptResult> _results = [];
    private readonly List<ThrowRecord> _throws = [];

    private Scene? _scene;
    private CourseView? _view;
    private Phase _phase;
    private int _phaseFrames;
    private int _sceneFrames;
    private int _wait;
    private int _shownLevel;
    private int _layout;
    private bool _gaveUp;
    private bool _reported;
    private int _downFrames;
    private SceneObject? _blindOn;
    private Aiming _aiming;

    /// <summary>Creates an autoplayer for the game a runtime plays.</summary>
    public Autoplayer(Runtime runtime)
    {
        _runtime = runtime;
    }

    private enum Phase
    {
        Loading,
        StartScreen,
        Playing,
        Panel,
        Reloading,
        Done,
    }

    /// <summary>The screen the finger works on.</summary>
    public Vec2 ScreenSize
    {
        get => _finger.ScreenSize;
        set => _finger.ScreenSize = value;
    }

    /// <summary>Attempts to play before stopping.</summary>
    public int AttemptLimit { get; init; } = 1;

    /// <summary>What each attempt is for, by attempt number from 1; attempts past the list are played to win.</summary>
    public IReadOnlyList<AttemptIntent> Intents { get; init; } = [];

    /// <summary>Attempts played so far.</summary>
    public IReadOnlyList<AttemptResult> Results => _results;

    /// <summary>Throws made so far, with the drag window measured for each.</summary>
    public IReadOnlyList<ThrowRecord> Throws => _throws;

    /// <summary>True once the last attempt has ended and its panel has been answered.</summary>
    public bool IsFinished => _phase == Phase.Done;

    /// <summary>
    /// True when the current attempt can get no further: it has run far longer than any level takes, or
    /// the runner has been down as a ragdoll for a while with no panel to answer.
    /// </summary>
    public bool IsStuck => _phase != Phase.Done && (_sceneFrames > StuckFrames || _downFrames > DownFrames);

    /// <summary>Raised as each attempt ends, with what was shown.</summary>
    public event Action<AttemptResult>? AttemptEnded;

    /// <summary>
    /// The window's devices, read before the finger each frame, or null headless: they report the
    /// window's size, which the finger then works on (a resized window must be tapped where its
    /// buttons are drawn), and the keys, so the readout and the like still answer.
    /// </summary>
    public IInputSource? Devices { get; set; }

    /// <inheritdoc/>
    public void Fill(InputState state, GameClock clock)
    {
        if (Devices is not null)
        {
            Devices.Fill(state, clock);
            ScreenSize = state.ScreenSize;
        }

        Decide();
        _finger.Fill(state, clock);
    }

    private AttemptIntent Intent => _results.Count < Intents.Count ? Intents[_results.Count] : AttemptIntent.Win;

    private void Decide()
    {
        if (!ReferenceEquals(_runtime.Scene, _scene))
        {
            OnSceneLoaded();
        }

        _sceneFrames++;
        _phaseFrames++;
        switch (_phase)
        {
            case Phase.Loading:
                ReadCourse();
                break;
            case Phase.StartScreen:
                TapStartScreen();
                break;
            case Phase.Playing:
                Play();
                break;
            case Phase.Panel:
                TapPanelButton();
                break;
            case Phase.Reloading:
                if (_phaseFrames > ReloadWaitFrames)
                {
                    // The tap did not take; look at the panel again.
                    Enter(Phase.Panel);
                }

                break;
        }
    }

    private void OnSceneLoaded()
    {
        _scene = _runtime.Scene;
        _view = null;
        _sceneFrames = 0;
        _downFrames = 0;
        _gaveUp = false;
        _aiming = default;
        if (_phase != Phase.Done)
        {
            Enter(_results.Count >= AttemptLimit ? Phase.Done : Phase.Loading);
        }
    }

    private void Enter(Phase phase)
    {
        if (phase != _phase)
        {
            _runtime.Log.Write($"autoplay: {phase} at frame {_runtime.Clock.FrameCount}");
        }

        _phase = phase;
        _phaseFrames = 0;
    }

    private void ReadCourse()
    {
        if (_sceneFrames < SettleFrames)
        {
            return;
        }

        _view = CourseView.Read(_scene!);
        _shownLevel = _runtime.Settings.GetInt(KEYS.LEVEL_GUI);
        _layout = _runtime.Settings.GetInt(KEYS.LEVEL);
        Enter(Phase.StartScreen);
    }

    private void TapStartScreen()
    {
        CourseView view = _view!;
        if (!view.StartScreenShown && view.StartScreen is not null)
        {
            Enter(Phase.Playing);
            return;
        }

        if (_phaseFrames == StartScreenWaitFrames)
        {
            Vec2 at = ScreenSize * 0.5f;
            if (view.StartScreen?.GetComponent<UiElement>() is { } element && CourseView.ScreenPointOf(element, ScreenSize, out Vec2 middle))
            {
                at = middle;
            }

            _finger.Press(at);
        }
        else if (_phaseFrames == StartScreenWaitFrames + 2)
        {
            _finger.Release();
            Enter(Phase.Playing);
        }
    }

    private void Play()
    {
        CourseView view = _view!;
        if (view.WinShown || view.DefeatShown)
        {
            EndAttempt(view.WinShown);
            return;
        }

        _downFrames = view.Mover is { Enabled: false, isStart: true } ? _downFrames + 1 : 0;
        if (_aiming.Step > 0)
        {
            ContinueAim(view);
            return;
        }

        if (_wait > 0)
        {
            _wait--;
            return;
        }

        TryBeginThrow(view);
    }

    private void TryBeginThrow(CourseView view)
    {
        if (_gaveUp || view.Runner is not { } runner || view.Mover is not { Enabled: true } mover || view.Aim is null)
        {
            return;
        }

        if (view.Stick is not { Enabled: true } || mover.isFly || mover.isJump || !mover.isStart)
        {
            return;
        }

        if (view.Support() is not { } support)
        {
            return;
        }

        float z = runner.Transform.Position.Z;
        if (Intent != AttemptIntent.LoseOverGap && TryHookEnemy(view, runner, support))
        {
            return;
        }

        float letGoAt = view.BackZ(support) - EdgeLead;
        float hazard = view.NearestHazardAhead(runner.Transform.Position, view.BackZ(support));
        letGoAt = MathF.Min(letGoAt, hazard - ObstacleLead);
        if (z < letGoAt)
        {
            return;
        }

        if (Intent == AttemptIntent.LoseOverGap)
        {
            BeginSkyDrag();
            return;
        }

        bool final = view.InFinishStretch;
        if (!TryChooseGoal(view, support, final, out SceneObject? goal, out DragWindow window))
        {
            if (!ReferenceEquals(support, _blindOn))
            {
                _blindOn = support;
                _runtime.Log.Write($"autoplay: nothing to aim at yet from z {z:0.00} on {support.Name}");
            }

            _wait = RetryFrames;
            return;
        }

        _throws.Add(new ThrowRecord(_layout, goal!.Name, window, runner.Transform.Position, final));
        _runtime.Log.Write($"autoplay: throw at {goal.Name} from z {z:0.00}, window {window.Width:0}x{window.Height:0} px");
        BeginAim(goal, window, final);
    }

    // An enemy standing on a piece ahead is knocked over by a hook at its body; the runner then flies to
    // where the hook struck, drops onto the enemy's piece and runs on.
    private bool TryHookEnemy(CourseView view, SceneObject runner, SceneObject support)
    {
        Vec3 from = runner.Transform.Position;
        if (view.NearestEnemyAhead(from, view.BackZ(support), EnemyReach) is not { } enemy)
        {
            return false;
        }

        _planner.TopsOnly = false;
        if (!_planner.TryPlan(view.World, view.Aim!.Transform, ScreenSize, enemy.Object, out DragWindow window)
            || window.Narrowest < EnemyWindowFloor)
        {
            return false;
        }

        _throws.Add(new ThrowRecord(_layout, enemy.Object.Parent?.Name ?? enemy.Object.Name, window, from, false, AtEnemy: true));
        _runtime.Log.Write($"autoplay: hook the enemy {enemy.Object.Parent?.Name} from z {from.Z:0.00}, window {window.Width:0}x{window.Height:0} px");
        _aiming = new Aiming(1, PressPointFor(window.Centre), window.Centre, enemy.Object, false, AnyFace: true);
        _finger.Press(_aiming.PressAt);
        return true;
    }

    private bool TryChooseGoal(CourseView view, SceneObject support, bool final, out SceneObject? goal, out DragWindow window)
    {
        Transform aim = view.Aim!.Transform;
        goal = null;
        window = default;
        if (!final)
        {
            goal = view.NextPieceAfter(view.BackZ(support) - 0.05f);
            _planner.TopsOnly = true;

            return goal is not null && _planner.TryPlan(view.World, aim, ScreenSize, goal, out window);
        }

        // The finish: the biggest multiplier whose aim is forgiving enough, else the easiest target.
        _planner.TopsOnly = false;
        float bestValue = float.NegativeInfinity;
        SceneObject? easiest = null;
        DragWindow easiestWindow = default;
        for (int i = 0; i < view.Targets.Count; i++)
        {
            SceneObject target = view.Targets[i].Object;
            if (!SceneObject.IsAlive(target) || !_planner.TryPlan(view.World, aim, ScreenSize, target, out DragWindow w))
            {
                continue;
            }

            if (w.Narrowest > easiestWindow.Narrowest)
            {
                easiest = target;
                easiestWindow = w;
            }

            float value = CourseView.MultiplierOf(view.Targets[i]);
            if (w.Narrowest >= TargetWindowFloor && value > bestValue)
            {
                bestValue = value;
                goal = target;
                window = w;
            }
        }

        if (goal is null && easiest is not null)
        {
            goal = easiest;
            window = easiestWindow;
        }

        return goal is not null;
    }

    private void BeginAim(SceneObject goal, DragWindow window, bool final)
    {
        _aiming = new Aiming(1, PressPointFor(window.Centre), window.Centre, goal, final);
        _finger.Press(_aiming.PressAt);
    }

    private void BeginSkyDrag()
    {
        _gaveUp = true;
        _aiming = new Aiming(1, PressPointFor(SkyDrag), SkyDrag, null, false);
        _finger.Press(_aiming.PressAt);
    }

    private void ContinueAim(CourseView view)
    {
        Aiming a = _aiming;
        if (a.Step < 3)
        {
            // Follow the piece as the runner keeps moving: aim again from where the origin is now.
            _planner.TopsOnly = !a.Final && !a.AnyFace;
            if (a.Goal is not null && view.Aim is { } aim && _planner.TryPlan(view.World, aim.Transform, ScreenSize, a.Goal, out DragWindow w))
            {
                a = a with { Drag = w.Centre };
            }

            _finger.MoveTo(a.PressAt + a.Drag);
            _aiming = a with { Step = a.Step + 1 };
            return;
        }

        _finger.Release();
        _aiming = default;
        _wait = AfterThrowFrames;
    }

    // The press goes where the whole drag stays on the screen, away from its edges and the HUD.
    private Vec2 PressPointFor(Vec2 drag)
    {
        Vec2 press = (ScreenSize * 0.5f) - (drag * 0.5f);
        float x = Math.Clamp(press.X, ScreenSize.X * 0.1f, ScreenSize.X * 0.9f);
        float y = Math.Clamp(press.Y, ScreenSize.Y * 0.15f, ScreenSize.Y * 0.8f);
        return new Vec2(x, y);
    }

    private void EndAttempt(bool won)
    {
        var result = new AttemptResult(_results.Count + 1, _shownLevel, _layout, won, _sceneFrames, 0);
        _results.Add(result);
        _reported = false;
        _aiming = default;
        Enter(Phase.Panel);
    }

    private void TapPanelButton()
    {
        CourseView view = _view!;
        SceneObject? panel = view.WinShown ? view.Manager!._popUpWin : view.DefeatShown ? view.Manager!._popUpDefeat : null;
        if (panel is null)
        {
            return;
        }

        if (_phaseFrames == PanelWaitFrames)
        {
            // The payout is in by now: report the attempt with the balance the panel shows, once,
            // even when the tap did not take and the panel is looked at again.
            if (!_reported)
            {
                _reported = true;
                AttemptResult last = _results[^1] with { Balance = _runtime.Settings.GetInt(KEYS.COINS) };
                _results[^1] = last;
                AttemptEnded?.Invoke(last);
            }

            if (panel.GetComponentInChildren<UiButton>() is { } button && button.GetComponent<UiElement>() is { } element
                && CourseView.ScreenPointOf(element, ScreenSize, out Vec2 at))
            {
                _finger.Press(at);
            }
        }
        else if (_phaseFrames == PanelWaitFrames + 2)
        {
            _finger.Release();
            Enter(Phase.Reloading);
        }
    }

    private readonly record struct Aiming(int Step, Vec2 PressAt, Vec2 Drag, SceneObject? Goal, bool Final, bool AnyFace = false);
}
