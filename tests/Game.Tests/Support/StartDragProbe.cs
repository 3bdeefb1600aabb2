using Hookline.Engine.Core;
using Hookline.Game.Input;

namespace Hookline.Game.Tests.Support;

/// <summary>A component that hears <see cref="JoyStick.StartDrag"/> under the subscription rule and
/// writes its label each time.</summary>
public sealed class StartDragProbe : Component
{
    public string Label { get; set; } = "probe";

    public ChannelRecorder Recorder { get; set; } = new();

    protected override void OnEnabled() => JoyStick.StartDrag += Heard;

    protected override void OnDisabled() => JoyStick.StartDrag -= Heard;

    protected override void OnDestroyed() => JoyStick.StartDrag -= Heard;

    private void Heard() => Recorder.Add(Label);
}
