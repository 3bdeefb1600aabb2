using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Engine.Raylib;

/// <summary>
/// Reads the mouse and keyboard of the window. The desktop reports no touches, so the primary mouse
/// button is reported as finger 0 as well as the primary button. Positions have y from the bottom-left.
/// With a <see cref="Script"/>, its timed events (presses, screenshots, quit) apply on top of the
/// real devices, so a scripted window run still answers a real mouse.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyboardKey Native, Key Key)[] KeyMap = BuildKeyMap();
    private readonly PointerTouchEmulator _touchEmulator = new();
    private Vector2 _lastMouse = new(float.NaN);
    private bool _realHeld;

    /// <summary>A script whose events apply after the devices are read each frame, or null.</summary>
    public ScriptedInput? Script { get; init; }

    /// <summary>False to report only the window's size and the keys, for a session whose pointer is played by other input.</summary>
    public bool ReadsPointer { get; init; } = true;

    /// <inheritdoc/>
    public void Fill(InputState state, GameClock clock)
    {
        int width = RL.GetScreenWidth();
        int height = RL.GetScreenHeight();
        state.ScreenSize = new Vec2(width, height);
        if (ReadsPointer)
        {
            ReadPointer(state, height);
        }

        ReadKeys(state);
        if (Script is not null)
        {
            // The script adds its own events and reports finger 0 from the combined state.
            Script.ScreenSize = state.ScreenSize;
            Script.Fill(state, clock);
        }
        else if (ReadsPointer)
        {
            _touchEmulator.Emit(state);
        }
    }

    private void ReadPointer(InputState state, int height)
    {
        Vector2 mouse = RL.GetMousePosition();
        // A still mouse leaves the pointer where a script may have put it.
        if (Script is null || mouse != _lastMouse || _realHeld)
        {
            state.SetPointer(new Vec2(mouse.X, height - mouse.Y));
        }

        _lastMouse = mouse;
        if (RL.IsMouseButtonPressed(MouseButton.Left))
        {
            _realHeld = true;
            state.PressPrimary();
        }
        else if (_realHeld && (RL.IsMouseButtonReleased(MouseButton.Left) || !RL.IsMouseButtonDown(MouseButton.Left)))
        {
            _realHeld = false;
            state.ReleasePrimary();
        }
    }

    private static void ReadKeys(InputState state)
    {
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

        for (int i = 0; i < 12; i++)
        {
            map.Add(((KeyboardKey)((int)KeyboardKey.F1 + i), (Key)((int)Key.F1 + i)));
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
