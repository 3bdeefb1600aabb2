using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Engine.Raylib;

/// <summary>
/// Reads the mouse and keyboard of the window. The desktop reports no touches, so the primary mouse
/// button is reported as finger 0 as well as the primary button. Positions have y from the bottom-left.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyboardKey Native, Key Key)[] KeyMap = BuildKeyMap();
    private readonly PointerTouchEmulator _touchEmulator = new();

    /// <inheritdoc/>
    public void Fill(InputState state, GameClock clock)
    {
        int width = RL.GetScreenWidth();
        int height = RL.GetScreenHeight();
        state.ScreenSize = new Vec2(width, height);
        Vector2 mouse = RL.GetMousePosition();
        state.SetPointer(new Vec2(mouse.X, height - mouse.Y));
        if (RL.IsMouseButtonPressed(MouseButton.Left))
        {
            state.PressPrimary();
        }
        else if (RL.IsMouseButtonReleased(MouseButton.Left) || (state.PrimaryHeld && !RL.IsMouseButtonDown(MouseButton.Left)))
        {
            state.ReleasePrimary();
        }

        foreach ((KeyboardKey native, Key key) in KeyMap)
        {
            if (RL.IsKeyPressed(native))
            {
                state.PressKey(key);
            }
            else if (RL.IsKeyReleased(native))
            {
                state.ReleaseKey(key);
            }
        }

        _touchEmulator.Emit(state);
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++)
        {
            map.Add(((KeyboardKey)((int)KeyboardKey.A + i), (Key)((int)Key.A + i)));
        }

        for (int i = 0; i < 10; i++)
        {
            map.Add(((KeyboardKey)((int)KeyboardKey.Zero + i), (Key)((int)Key.Digit0 + i)));
        }

        map.Add((KeyboardKey.Space, Key.Space));
        map.Add((KeyboardKey.Enter, Key.Enter));
        map.Add((KeyboardKey.Escape, Key.Escape));
        map.Add((KeyboardKey.Tab, Key.Tab));
        map.Add((KeyboardKey.Backspace, Key.Backspace));
        map.Add((KeyboardKey.Left, Key.Left));
        map.Add((KeyboardKey.Right, Key.Right));
        map.Add((KeyboardKey.Up, Key.Up));
        map.Add((KeyboardKey.Down, Key.Down));
        return [.. map];
    }
}
