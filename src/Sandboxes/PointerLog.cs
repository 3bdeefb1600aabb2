using Hookline.Engine.Core;
using Hookline.Engine.Input;

namespace Hookline.Sandboxes;

/// <summary>
/// Writes a log line when the primary finger goes down and comes up, with where and how far it was
/// dragged, so that a run driven by real input can be checked from its log. Escape is logged too:
/// a phone's back key must not end the game, so a run can show the window outlived it.
/// </summary>
public sealed class PointerLog : Component
{
    private Vec2 _downAt;

    protected override void OnFrame()
    {
        InputState input = Input;
        if (input.KeyPressed(Key.Escape))
        {
            Log("key Escape");
        }

        for (int i = 0; i < input.TouchCount; i++)
        {
            Touch touch = input.GetTouch(i);
            if (touch.FingerId != PointerTouchEmulator.PrimaryFinger)
            {
                continue;
            }

            if (touch.Phase == TouchPhase.Began)
            {
                _downAt = touch.Position;
                Log(FormattableString.Invariant($"pointer down {touch.Position.X:0} {touch.Position.Y:0}"));
            }
            else if (touch.Phase == TouchPhase.Ended)
            {
                Vec2 drag = touch.Position - _downAt;
                Log(FormattableString.Invariant($"pointer up {touch.Position.X:0} {touch.Position.Y:0} drag {drag.X:0} {drag.Y:0}"));
            }
        }
    }
}
