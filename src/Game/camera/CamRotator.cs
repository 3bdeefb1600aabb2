using Hookline.Engine.Cameras;
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Game.Input;
using Hookline.Game.Level;
using Hookline.Game.Player;
using Hookline.Game.Rope;

namespace Hookline.Game.Camera;

/// <summary>
/// Chooses among the start, centre and look cameras by their priorities and eases the two gameplay
/// cameras' lens: wider while the character flies, rolled 5° toward the side of the throw. It acts
/// only on channels; it moves no camera itself.
/// </summary>
public sealed class CamRotator : Component
{
    private const float NarrowFieldOfView = 55f;
    private const float WideFieldOfView = 65f;
    private const float NarrowRate = 4f;
    private const float WideRate = 2f;
    private const float RollAngle = 5f;
    private const float RollRate = 2f;
    private const float StartCamOffSeconds = 0.2f;

    /// <summary>The centre camera: live while the character runs and flies.</summary>
    [SceneField]
    public VirtualCamera? vCam;

    /// <summary>The look camera: live while the player aims.</summary>
    [SceneField]
    public VirtualCamera? lookCam;

    /// <summary>The start camera: live on the start screen.</summary>
    [SceneField]
    public VirtualCamera? startCam;

    /// <summary>Whether the wide lens is wanted.</summary>
    [SceneField]
    public bool isFOV;

    /// <summary>The roll side: −1, 0 or +1.</summary>
    [SceneField]
    public int _camDutchValue;

    private readonly Action toCentreHandler;
    private readonly Action toLookAtHandler;
    private readonly Action fovOffHandler;
    private readonly Action fovOnHandler;
    private readonly Action<int> setDutchHandler;
    private readonly Action startCamOffDelayHandler;

    public CamRotator()
    {
        toCentreHandler = ToCentre;
        toLookAtHandler = ToLookAt;
        fovOffHandler = FOV_Off;
        fovOnHandler = FOV_On;
        setDutchHandler = SetDutch;
        startCamOffDelayHandler = StartCamOffDelay;
    }

    public void ToCentre() => SetPriorities(centre: 1, look: 0);

    public void ToLookAt() => SetPriorities(centre: 0, look: 1);

    public void FOV_On() => isFOV = true;

    public void FOV_Off()
    {
        isFOV = false;
        _camDutchValue = 0;
    }

    public void SetDutch(int value) => _camDutchValue = value;

    public void StartCamOffDelay() => Schedule(nameof(StartCamOff), StartCamOffSeconds);

    public void StartCamOff()
    {
        if (startCam is not null)
        {
            startCam.Priority = 0;
        }
    }

    protected override void OnEnabled()
    {
        JoyStick.ResetDrag += toCentreHandler;
        JoyStick.StartDrag += toLookAtHandler;
        PersMover.DestroyRope += fovOffHandler;
        PersMover.WindShow += fovOnHandler;
        Aim2.SideDutch += setDutchHandler;
        Target.FinishCollision += toLookAtHandler;
        Target.FinishCollision += fovOffHandler;
        MainCanvas.StartGameplay += startCamOffDelayHandler;
    }

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    protected override void OnFrame() => EaseLenses(Clock.DeltaTime);

    private void EaseLenses(float dt)
    {
        if (vCam is null || lookCam is null)
        {
            return;
        }

        float fieldGoal = isFOV ? WideFieldOfView : NarrowFieldOfView;
        float fieldRate = isFOV ? WideRate : NarrowRate;
        vCam.FieldOfView = VecMath.Lerp(vCam.FieldOfView, fieldGoal, dt * fieldRate);

        // The look camera starts from the centre camera's new value, so both lenses move as one.
        lookCam.FieldOfView = VecMath.Lerp(vCam.FieldOfView, fieldGoal, dt * fieldRate);

        float rollGoal;
        switch (_camDutchValue)
        {
            case -1:
                rollGoal = RollAngle;
                break;
            case 1:
                rollGoal = -RollAngle;
                break;
            case 0:
                rollGoal = 0f;
                break;
            default:
                // Not a side: both rolls stay where they are.
                return;
        }

        vCam.Roll = VecMath.Lerp(vCam.Roll, rollGoal, dt * RollRate);
        lookCam.Roll = VecMath.Lerp(vCam.Roll, rollGoal, dt * RollRate);
    }

    private void SetPriorities(int centre, int look)
    {
        if (vCam is not null)
        {
            vCam.Priority = centre;
        }

        if (lookCam is not null)
        {
            lookCam.Priority = look;
        }
    }

    private void Unsubscribe()
    {
        JoyStick.ResetDrag -= toCentreHandler;
        JoyStick.StartDrag -= toLookAtHandler;
        PersMover.DestroyRope -= fovOffHandler;
        PersMover.WindShow -= fovOnHandler;
        Aim2.SideDutch -= setDutchHandler;
        Target.FinishCollision -= toLookAtHandler;
        Target.FinishCollision -= fovOffHandler;
        MainCanvas.StartGameplay -= startCamOffDelayHandler;
    }
}
