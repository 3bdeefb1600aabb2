using Hookline.Engine.Cameras;
using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Engine.Ui;
using Hookline.Game.Flow;
using Hookline.Game.Input;
using Hookline.Game.Player;

namespace Hookline.Sandboxes;

/// <summary>
/// Puts the attempt's pieces that live in templates into the flow sandbox and links them, before the
/// level manager's first frame: the character (with the wind at its back and the rope in its hand), the
/// start screen, the win and defeat panels and the confetti. It keeps the aim origin at the character.
/// </summary>
public sealed class FlowSandbox : Component
{
    private SceneObject? _runner;

    [SceneField]
    public GameManager? Manager { get; set; }

    [SceneField]
    public SceneObject? Canvas { get; set; }

    [SceneField]
    public Template? Character { get; set; }

    [SceneField]
    public Template? StartScreen { get; set; }

    [SceneField]
    public Template? WinPanel { get; set; }

    [SceneField]
    public Template? DefeatPanel { get; set; }

    [SceneField]
    public Template? Prompt { get; set; }

    /// <summary>The tutorial zone that shows the prompt.</summary>
    [SceneField]
    public TutorTrigger? TutorZone { get; set; }

    [SceneField]
    public Template? Confetti { get; set; }

    /// <summary>Where the confetti bursts when the level is won (in the world).</summary>
    [SceneField]
    public Vec3 ConfettiPosition { get; set; }

    [SceneField]
    public Template? Wind { get; set; }

    [SceneField]
    public SceneObject? AimOrigin { get; set; }

    /// <summary>Where the aim origin sits from the character's feet: chest high, a step ahead, clear of its capsule.</summary>
    [SceneField]
    public Vec3 AimOffset { get; set; }

    [SceneField]
    public SceneObject? Rope { get; set; }

    [SceneField]
    public VirtualCamera? Camera { get; set; }

    [SceneField]
    public SceneObject? Stick { get; set; }

    protected override void OnCreate()
    {
        if (Manager is null || Canvas is null || Character is null || StartScreen is null || WinPanel is null || DefeatPanel is null)
        {
            Log("flow sandbox: a template or link is missing");
            return;
        }

        SpawnCharacter(Character);
        SpawnPanels(Manager, Canvas);
        SpawnEffects(Manager);
    }

    protected override void OnFrame()
    {
        if (AimOrigin is not null && _runner is not null)
        {
            AimOrigin.Transform.Position = _runner.Transform.Position + AimOffset;
        }
    }

    private void SpawnCharacter(Template character)
    {
        _runner = Scene!.Spawn(character, Transform.Position, character.Prototype.Transform.LocalRotation);
        if (Rope is not null && _runner.Find("HandPos") is { } hand)
        {
            Rope.SetActive(false);
            Rope.SetParent(hand, keepWorldPose: false);
            Rope.Transform.LocalPosition = Vec3.Zero;
        }

        if (Camera is not null)
        {
            Camera.Follow = _runner;
            Camera.LookAt = _runner;
        }
    }

    // Later children draw on top and take presses first: the prompt goes under the start screen and the panels.
    private void SpawnPanels(GameManager manager, SceneObject canvas)
    {
        if (Prompt is not null && TutorZone is not null)
        {
            TutorZone._tutorUI = Scene!.Spawn(Prompt, Vec3.Zero, Quaternion.Identity, canvas);
        }

        SceneObject start = Scene!.Spawn(StartScreen!, Vec3.Zero, Quaternion.Identity, canvas);
        MainCanvas mainCanvas = start.GetComponent<MainCanvas>()!;
        mainCanvas._cam = Stick;
        mainCanvas.persMover = _runner?.GetComponent<PersMover>();
        mainCanvas.animationControl = _runner?.GetComponent<AnimationControl>();
        mainCanvas._director = canvas.Find("Hud")?.GetComponent<SequencePlayer>();

        manager._popUpWin = Scene.Spawn(WinPanel!, Vec3.Zero, Quaternion.Identity, canvas);
        manager._popUpDefeat = Scene.Spawn(DefeatPanel!, Vec3.Zero, Quaternion.Identity, canvas);
        manager._defeatSmily = manager._popUpDefeat.Find("Card/DefeatSmily");
        manager._lineRenderer = Rope;

        manager._joyStick = Stick?.GetComponent<JoyStick>();
    }

    private void SpawnEffects(GameManager manager)
    {
        if (Confetti is not null)
        {
            SceneObject confetti = Scene!.Spawn(Confetti, ConfettiPosition, Quaternion.Identity);
            confetti.SetActive(false);
            manager._confetti = confetti;
        }

        if (Wind is not null && _runner is not null)
        {
            SceneObject wind = Scene!.Spawn(Wind, _runner.Transform.Position + new Vec3(0f, 1f, 0f), _runner.Transform.Rotation, _runner);
            manager._wind = wind.GetComponent<ParticleEffect>();
        }
    }
}
