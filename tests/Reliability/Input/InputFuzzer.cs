using Hookline.Engine.Input;

namespace Hookline.Reliability.Input;

/// <summary>
/// Seeded random input of every kind a player (or a cat on the phone) gives: presses, drags and
/// releases of the button anywhere and off screen, extra fingers that begin, move, rest and end or
/// are cancelled, and keys, including the developer keys. Fingers always end, as on a real screen.
/// </summary>
internal sealed class InputFuzzer(ScriptedInput script, int seed)
{
    private static readonly Key[] Keys = [Key.F, Key.G, Key.R, Key.Space, Key.Escape, Key.A, Key.Enter];
    private readonly Random _random = new(seed);
    private readonly Dictionary<int, Vec2> _fingers = [];
    private Vec2 _pointer = new(270, 480);

    /// <summary>True while the button or an extra finger is down.</summary>
    public bool AnyFingerDown => ButtonDown || _fingers.Count > 0;

    /// <summary>True while the button is down.</summary>
    public bool ButtonDown { get; private set; }

    /// <summary>Whether the developer keys (the ragdoll switches) may be pressed.</summary>
    public bool DeveloperKeys { get; init; } = true;

    /// <summary>Queues this frame's input.</summary>
    public void Step()
    {
        int roll = _random.Next(1000);
        if (roll < 25)
        {
            ToggleButton();
        }
        else if (roll < 400)
        {
            _pointer += new Vec2(Offset(12), Offset(18));
            script.MoveTo(_pointer);
        }
        else if (roll < 403)
        {
            script.PressKey(Keys[_random.Next(DeveloperKeys ? Keys.Length : Keys.Length - 2) + (DeveloperKeys ? 0 : 2)]);
        }

        StepFingers();
    }

    /// <summary>Lets every finger and the button go, so that a run can end with the screen untouched.</summary>
    public void LiftAll()
    {
        if (ButtonDown)
        {
            script.Release();
            ButtonDown = false;
        }

        foreach ((int id, Vec2 at) in _fingers)
        {
            script.Touch(id, TouchPhase.Ended, at);
        }

        _fingers.Clear();
    }

    private void ToggleButton()
    {
        if (ButtonDown)
        {
            script.Release();
            ButtonDown = false;
            return;
        }

        // Mostly on screen, sometimes on its edge or well off it.
        _pointer = _random.Next(10) switch
        {
            0 => new Vec2(Offset(2000), Offset(2000)),
            1 => new Vec2(_random.Next(2) * 540, _random.Next(2) * 960),
            _ => new Vec2(_random.Next(540), _random.Next(960)),
        };
        script.Press(_pointer);
        ButtonDown = true;
    }

    private void StepFingers()
    {
        if (_fingers.Count < 3 && _random.Next(400) == 0)
        {
            int id = _random.Next(1, 6);
            if (_fingers.TryAdd(id, new Vec2(_random.Next(540), _random.Next(960))))
            {
                script.Touch(id, TouchPhase.Began, _fingers[id]);
                return;
            }
        }

        foreach (int id in _fingers.Keys.ToArray())
        {
            Vec2 at = _fingers[id];
            int roll = _random.Next(100);
            if (roll < 2)
            {
                script.Touch(id, roll == 0 ? TouchPhase.Canceled : TouchPhase.Ended, at);
                _fingers.Remove(id);
            }
            else if (roll < 50)
            {
                at += new Vec2(Offset(10), Offset(10));
                _fingers[id] = at;
                script.Touch(id, TouchPhase.Moved, at);
            }
            else
            {
                script.Touch(id, TouchPhase.Stationary, at);
            }
        }
    }

    private float Offset(int most) => _random.Next(-most, most + 1);
}
