using Hookline.Engine.Core;
using Hookline.Engine.Ui;
using Hookline.Game.Player;

namespace Hookline.Game.Input;

/// <summary>
/// The start screen over the running scene. The release of a press that began on it starts the
/// attempt: the event for the camera and the progress bar, the joystick, the run, the run animation and
/// the intro sequence; then the screen removes itself, so this happens once per attempt.
/// </summary>
public sealed partial class MainCanvas : IUiPointerListener
{
    [SceneField]
    public SequencePlayer? _director;

    /// <summary>The object that carries the joystick (the camera object in the game's scene).</summary>
    [SceneField]
    public SceneObject? _cam;

    [SceneField]
    public PersMover? persMover;

    [SceneField]
    public AnimationControl? animationControl;

    public void PointerDown(in UiPointerEvent pointer)
    {
    }

    public void PointerUp(in UiPointerEvent pointer) => StartAttempt();

    private void StartAttempt()
    {
        RaiseStartGameplay();
        if (_cam?.GetComponent<JoyStick>() is { } joyStick)
        {
            joyStick.Enabled = true;
        }

        persMover?.StartGameplay();
        animationControl?.StartGameplay();
        _director?.Play();
        Object.SetActive(false);
    }
}
