using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Engine.Ui;
using Hookline.Game.Enemies;
using Hookline.Game.Flow;
using Hookline.Game.Input;
using Hookline.Game.Level;
using Hookline.Game.Player;
using Hookline.Game.Rope;

namespace Hookline.Autoplay;

/// <summary>
/// What a player sees of one attempt's scene: the runner and where it stands, the pieces ahead it can
/// land on, the finish targets with their multipliers, the start screen and the two result panels.
/// Read once when the level is up; the per-frame questions walk these lists without allocating.
/// </summary>
public sealed class CourseView
{
    private const int IgnoreRayLayer = 2;
    private const string GroundTag = "Ground";
    private const float LaneHalfWidth = 0.6f;
    private const float RunnerHeight = 1.8f;

    private readonly List<SceneObject> _pieces = [];
    private readonly List<Target> _targets = [];
    private readonly List<SceneObject> _hazards = [];
    private readonly List<EnemyRagdoll> _enemies = [];
    private readonly ThrowPlanner _bounds = new();

    private CourseView(Scene scene)
    {
        Scene = scene;
        World = scene.GetSystem<PhysicsWorld>();
        Mover = scene.FindFirst<PersMover>();
        Aim = scene.FindFirst<Aim2>();
        Manager = scene.FindFirst<GameManager>();
        StartScreen = scene.FindFirst<MainCanvas>();
        Stick = Manager?._joyStick ?? scene.FindFirst<JoyStick>();
        FinishRopeZ = float.PositiveInfinity;
        var all = new List<SceneObject>();
        foreach (SceneObject root in scene.Roots)
        {
            root.CollectSubtree(all);
        }

        foreach (SceneObject obj in all)
        {
            Collect(obj);
        }

        // Nearest first along the run.
        _pieces.Sort((a, b) => FrontZ(a).CompareTo(FrontZ(b)));
    }

    /// <summary>The scene this view reads.</summary>
    public Scene Scene { get; }

    /// <summary>The scene's physics, for the aim rays.</summary>
    public PhysicsWorld World { get; }

    /// <summary>The runner's mover.</summary>
    public PersMover? Mover { get; }

    /// <summary>The aim controller; its object is the aim origin.</summary>
    public Aim2? Aim { get; }

    /// <summary>The level manager, with the panels.</summary>
    public GameManager? Manager { get; }

    /// <summary>The start screen.</summary>
    public MainCanvas? StartScreen { get; }

    /// <summary>The joystick: a drag aims only while it is on.</summary>
    public JoyStick? Stick { get; }

    /// <summary>The pieces the runner can land on, nearest first.</summary>
    public IReadOnlyList<SceneObject> Pieces => _pieces;

    /// <summary>The finish targets.</summary>
    public IReadOnlyList<Target> Targets => _targets;

    /// <summary>Where the trigger that switches to the finish rope begins along the run.</summary>
    public float FinishRopeZ { get; private set; }

    /// <summary>Reads a scene once its level is up.</summary>
    public static CourseView Read(Scene scene) => new(scene);

    /// <summary>The runner's object, while it exists.</summary>
    public SceneObject? Runner => Mover is { } mover && SceneObject.IsAlive(mover.Object) ? mover.Object : null;

    /// <summary>True while the win panel is up.</summary>
    public bool WinShown => Manager?._popUpWin is { } panel && panel.ActiveInHierarchy;

    /// <summary>True while the defeat panel is up.</summary>
    public bool DefeatShown => Manager?._popUpDefeat is { } panel && panel.ActiveInHierarchy;

    /// <summary>True while the start screen waits for its first release.</summary>
    public bool StartScreenShown => StartScreen is { } screen && screen.Object.ActiveInHierarchy && SceneObject.IsAlive(screen.Object);

    /// <summary>True when the runner has passed into the finish-rope stretch.</summary>
    public bool InFinishStretch => Runner is { } runner && runner.Transform.Position.Z >= FinishRopeZ;

    /// <summary>The solid piece under the runner's feet, or null while it is in the air.</summary>
    public SceneObject? Support()
    {
        if (Runner is not { } runner)
        {
            return null;
        }

        Vec3 from = runner.Transform.Position + new Vec3(0f, 0.4f, 0f);
        return World.RayCast(from, new Vec3(0f, -1f, 0f), out RayHit hit, 1.5f, ~(1 << IgnoreRayLayer)) ? hit.Object : null;
    }

    /// <summary>The nearest piece that begins past <paramref name="z"/> and can still be landed on.</summary>
    public SceneObject? NextPieceAfter(float z)
    {
        for (int i = 0; i < _pieces.Count; i++)
        {
            SceneObject piece = _pieces[i];
            if (SceneObject.IsAlive(piece) && piece.ActiveInHierarchy && piece.Layer != 8 && FrontZ(piece) > z)
            {
                return piece;
            }
        }

        return null;
    }

    /// <summary>Where a piece begins along the run (its solid colliders' nearest z).</summary>
    public float FrontZ(SceneObject piece) => _bounds.TryBounds(piece, out Bounds b) ? b.Min.Z : piece.Transform.Position.Z;

    /// <summary>Where a piece ends along the run.</summary>
    public float BackZ(SceneObject piece) => _bounds.TryBounds(piece, out Bounds b) ? b.Max.Z : piece.Transform.Position.Z;

    /// <summary>
    /// The nearest z at which an obstacle in the runner's lane begins, ahead of <paramref name="from"/>
    /// and before <paramref name="untilZ"/>; infinity when the way is clear.
    /// </summary>
    public float NearestHazardAhead(Vec3 from, float untilZ)
    {
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < _hazards.Count; i++)
        {
            SceneObject hazard = _hazards[i];
            if (!SceneObject.IsAlive(hazard) || !hazard.ActiveInHierarchy || !_bounds.TryBounds(hazard, out Bounds b))
            {
                continue;
            }

            // A hooked enemy's body falls with its obstacle switched off: it defeats nobody any more.
            if (hazard.GetComponent<TriggerObstacle>() is { Enabled: false })
            {
                continue;
            }

            bool inLane = b.Min.X < from.X + LaneHalfWidth && b.Max.X > from.X - LaneHalfWidth && b.Min.Y < from.Y + RunnerHeight;
            if (inLane && b.Max.Z > from.Z && b.Min.Z < untilZ)
            {
                nearest = MathF.Min(nearest, b.Min.Z);
            }
        }

        return nearest;
    }

    /// <summary>The enemies' models, each the body a hook knocks over.</summary>
    public IReadOnlyList<EnemyRagdoll> Enemies => _enemies;

    /// <summary>True while an enemy still stands and acts: its body collides and its behaviour runs.</summary>
    public static bool IsStanding(EnemyRagdoll enemy) =>
        SceneObject.IsAlive(enemy.Object) && enemy.Object.ActiveInHierarchy
        && enemy.GetComponent<CapsuleCollider>() is { Enabled: true }
        && enemy._parent?.GetComponent<EnemyBehaviour>() is { Enabled: true };

    /// <summary>
    /// The nearest standing enemy whose body lies ahead of <paramref name="from"/>, past
    /// <paramref name="afterZ"/> and within <paramref name="reach"/> along the run; null when there is none.
    /// </summary>
    public EnemyRagdoll? NearestEnemyAhead(Vec3 from, float afterZ, float reach)
    {
        EnemyRagdoll? nearest = null;
        float nearestZ = float.PositiveInfinity;
        for (int i = 0; i < _enemies.Count; i++)
        {
            EnemyRagdoll enemy = _enemies[i];
            if (!IsStanding(enemy))
            {
                continue;
            }

            float z = enemy.Transform.Position.Z;
            if (z > afterZ && z - from.Z < reach && z < nearestZ)
            {
                nearest = enemy;
                nearestZ = z;
            }
        }

        return nearest;
    }

    /// <summary>The coin multiplier written on a finish target.</summary>
    public static float MultiplierOf(Target target) => target.multiplerAmount;

    /// <summary>The screen point (input pixels, y from the bottom) at the middle of a UI element.</summary>
    public static bool ScreenPointOf(UiElement element, Vec2 screenSize, out Vec2 point)
    {
        point = default;
        if (element.Canvas is not { } canvas || element.RectSize == Vec2.Zero)
        {
            return false;
        }

        var (topLeft, _, bottomRight, _) = element.CanvasCorners;
        Vec2 screen = canvas.CanvasToScreen((topLeft + bottomRight) * 0.5f);
        point = new Vec2(screen.X, screenSize.Y - screen.Y);
        return true;
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        // A platform that gives way is no place to land: the runner would drop through it.
        if (string.Equals(obj.Tag, GroundTag, StringComparison.Ordinal) && obj.GetComponent<BoxCollider>() is not null && obj.GetComponent<UpperPlatform>() is null)
        {
            _pieces.Add(obj);
        }

        if (obj.GetComponent<TriggerObstacle>() is not null || obj.GetComponent<RotateObstacleTrigger>() is not null)
        {
            _hazards.Add(obj);
        }

        if (obj.GetComponent<EnemyRagdoll>() is { } enemy)
        {
            _enemies.Add(enemy);
        }

        if (obj.GetComponent<Target>() is { } target)
        {
            _targets.Add(target);
        }

        if (obj.GetComponent<SetFinalVelocityRope>() is not null && obj.GetComponent<Collider>() is { } trigger)
        {
            FinishRopeZ = MathF.Min(FinishRopeZ, trigger.Bounds.Min.Z);
        }
    }
}
