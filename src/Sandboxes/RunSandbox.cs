using Hookline.Engine.Cameras;
using Hookline.Engine.Core;
using Hookline.Game.Input;
using Hookline.Game.Player;
using Hookline.Game.Rope;

namespace Hookline.Sandboxes;

/// <summary>
/// The run sandbox's stand-in for the start screen and the level manager: spawns the character, starts
/// the run, its animation and the joystick on the first release, keeps the aim origin at the
/// character, and switches the joystick off for a flight and on again at the landing.
/// </summary>
public sealed class RunSandbox : Component
{
    private PersMover? _mover;
    private AnimationControl? _animation;
    private bool _started;

    [SceneField]
    public Template? Character { get; set; }

    [SceneField]
    public JoyStick? Stick { get; set; }

    [SceneField]
    public SceneObject? AimOrigin { get; set; }

    /// <summary>Where the aim origin sits from the character's feet, in world axes: the hook is spawned there, and
    /// must start clear of the character's own capsule or it would stick to it at once.</summary>
    [SceneField]
    public Vec3 AimOffset { get; set; }

    /// <summary>The rope line, carried in the character's hand; shown while a hook is out.</summary>
    [SceneField]
    public SceneObject? Rope { get; set; }

    [SceneField]
    public VirtualCamera? Camera { get; set; }

    /// <summary>The spawned character, once the first frame has run.</summary>
    public SceneObject? Runner { get; private set; }

    private readonly Action _stickOnHandler;
    private readonly Action _stickOffHandler;
    private readonly Action _ropeOnHandler;
    private readonly Action _ropeOffHandler;

    public RunSandbox()
    {
        _stickOnHandler = StickOn;
        _stickOffHandler = StickOff;
        _ropeOnHandler = RopeOn;
        _ropeOffHandler = RopeOff;
    }

    protected override void OnEnabled()
    {
        PersMover.JoyStickOn += _stickOnHandler;
        PersMover.JoyStickOff += _stickOffHandler;

        // The level's manager shows and hides the rope in the game; here the sandbox stands in.
        Aim2.HasHook += _ropeOnHandler;
        PersMover.DestroyRope += _ropeOffHandler;
        FailHook.DestroyRope += _ropeOffHandler;
    }

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    protected override void OnFirstFrame() => SpawnCharacter();

    protected override void OnFrame()
    {
        StartOnFirstRelease();
        FollowWithAim();
    }

    private void SpawnCharacter()
    {
        if (Character is null)
        {
            Log("run sandbox: no character template");
            return;
        }

        Runner = Scene!.Spawn(Character, Transform.Position, Character.Prototype.Transform.LocalRotation);
        _mover = Runner.GetComponent<PersMover>();
        _animation = Runner.GetComponent<AnimationControl>();
        if (Rope is not null && Runner.Find("HandPos") is { } hand)
        {
            Rope.SetActive(false);
            Rope.SetParent(hand, keepWorldPose: false);
            Rope.Transform.LocalPosition = Vec3.Zero;
        }

        if (Camera is not null)
        {
            Camera.Follow = Runner;
            Camera.LookAt = Runner;
        }

        if (Stick is not null)
        {
            Stick.Enabled = false;
        }
    }

    private void StartOnFirstRelease()
    {
        if (_started || !Input.PrimaryReleased || _mover is null)
        {
            return;
        }

        _started = true;
        _mover.StartGameplay();
        _animation?.StartGameplay();
        StickOn();
    }

    private void FollowWithAim()
    {
        if (AimOrigin is not null && Runner is not null)
        {
            AimOrigin.Transform.Position = Runner.Transform.Position + AimOffset;
        }
    }

    private void StickOn()
    {
        if (_started && Stick is not null)
        {
            Stick.Enabled = true;
        }
    }

    private void StickOff()
    {
        if (Stick is not null)
        {
            Stick.Enabled = false;
        }
    }

    private void Unsubscribe()
    {
        PersMover.JoyStickOn -= _stickOnHandler;
        PersMover.JoyStickOff -= _stickOffHandler;
        Aim2.HasHook -= _ropeOnHandler;
        PersMover.DestroyRope -= _ropeOffHandler;
        FailHook.DestroyRope -= _ropeOffHandler;
    }

    private void RopeOn() => Rope?.SetActive(true);

    private void RopeOff() => Rope?.SetActive(false);
}
