using Hookline.Engine.Core;
using Hookline.Game.Input;

namespace Hookline.Game.Level;

/// <summary>A listener on the joystick's aim vector that does nothing: a place to hang a breakpoint.</summary>
public sealed class DebugEvent : Component
{
    private readonly Action<Vec2> onShowCoordsHandler;

    public DebugEvent()
    {
        onShowCoordsHandler = OnShowCoords;
    }

    public void OnShowCoords(Vec2 coords)
    {
    }

    protected override void OnEnabled() => JoyStick.OutputVector += onShowCoordsHandler;

    protected override void OnDisabled() => JoyStick.OutputVector -= onShowCoordsHandler;

    protected override void OnDestroyed() => JoyStick.OutputVector -= onShowCoordsHandler;
}
