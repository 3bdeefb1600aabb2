using Hookline.Engine.Cameras;
using Hookline.Engine.Core;
using Hookline.Game.Input;
using Hookline.Game.Player;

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

    [SceneField]
    public VirtualCamera? Camera { get; set; }

    /// <summary>The spawned character, once the first frame has run.</summary>
    public SceneObject? Runner { get; private set; }

    protected override void OnEnabled()
    {
        PersMover.JoyStickOn += StickOn;
        PersMover.JoyStickOff += StickOff;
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
            AimOrigin.Transform.Position = Runner.Transform.Position;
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
        PersMover.JoyStickOn -= StickOn;
        PersMover.JoyStickOff -= StickOff;
    }
}
