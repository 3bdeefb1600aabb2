using Hookline.Engine.Core;
using Hookline.Game.Input;

namespace Hookline.Game.Level;

/// <summary>A listener on the joystick's aim vector that does nothing: a place to hang a breakpoint.</summary>
public sealed class DebugEvent : Component
{
    public void OnShowCoords(Vec2 coords)
    {
    }

    protected override void OnEnabled() => JoyStick.OutputVector += OnShowCoords;

    protected override void OnDisabled() => JoyStick.OutputVector -= OnShowCoords;

    protected override void OnDestroyed() => JoyStick.OutputVector -= OnShowCoords;
}
