using Hookline.Engine.Core;
using Hookline.Engine.Input;

namespace Hookline.Game.Tests.Support;

/// <summary>A mouse that the input layer does not report as a touch: the primary button and the
/// pointer only, one change per frame.</summary>
public sealed class MouseOnlyInput : IInputSource
{
    private readonly Queue<Action<InputState>> _next = new();

    public Vec2 ScreenSize { get; set; } = new(540, 960);

    public void Press(Vec2 position) => _next.Enqueue(s =>
    {
        s.SetPointer(position);
        s.PressPrimary();
    });

    public void MoveTo(Vec2 position) => _next.Enqueue(s => s.SetPointer(position));

    public void Release() => _next.Enqueue(s => s.ReleasePrimary());

    public void Fill(InputState state, GameClock clock)
    {
        state.ScreenSize = ScreenSize;
        if (_next.Count > 0)
        {
            _next.Dequeue()(state);
        }
    }
}
