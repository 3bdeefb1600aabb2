/*
 * Forwards the static joystick events to a ChannelRecorder, so a test can check what was raised
 * and in which order. Subscriptions follow the component's life: added on enabling, removed on
 * disabling or destruction.
 */
using Hookline.Engine.Core;
using Hookline.Game.Input;

namespace Hookline.Game.Tests.Support;

/// <summary>A subscriber to the four joystick channels, following the subscription rule.</summary>
public sealed class JoyStickListener : Component
{
    /// <summary>
    /// Handlers read this at each raise, so a recorder set after the component is added receives
    /// everything raised from then on.
    /// </summary>
    public ChannelRecorder Recorder { get; set; } = new();

    protected override void OnEnabled() => Subscribe();

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    private void Subscribe()
    {
        JoyStick.StateUpdate += OnStateUpdate;
        JoyStick.StartDrag += OnStartDrag;
        JoyStick.OutputVector += OnOutputVector;
        JoyStick.ResetDrag += OnResetDrag;
    }

    /// <summary>
    /// May run twice, on disable and on destroy; removing an absent handler does nothing.
    /// </summary>
    private void Unsubscribe()
    {
        JoyStick.StateUpdate -= OnStateUpdate;
        JoyStick.StartDrag -= OnStartDrag;
        JoyStick.OutputVector -= OnOutputVector;
        JoyStick.ResetDrag -= OnResetDrag;
    }

    private void OnStateUpdate(JoyStick.State state) => Recorder.StateUpdate(state);

    private void OnStartDrag() => Recorder.StartDrag();

    private void OnOutputVector(Vec2 vector) => Recorder.OutputVector(vector);

    private void OnResetDrag() => Recorder.ResetDrag();
}
