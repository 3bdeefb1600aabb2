using System.Globalization;
using Hookline.Engine.Core;

namespace Hookline.Engine.Input;

/// <summary>
/// Input from a timeline instead of devices: tests, the autoplayer and <c>--script</c> files drive
/// the real game through it. The primary button is also reported as finger 0, as on a phone. At most
/// one change of the primary button is applied per frame; a press and release due in the same frame
/// are spread over two frames so that neither is lost.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    /// <summary>The latest time in seconds a script line may name: a day.</summary>
    public const float LatestTime = 86_400f;

    /// <summary>The latest frame a script line may name: a day at a thousand frames a second.</summary>
    public const long LatestFrame = 86_400_000;

    private const int QuotedChars = 80;

    private readonly List<ScriptEvent> _timeline = [];
    private readonly PointerTouchEmulator _touchEmulator = new();
    private readonly List<Key> _keysToRelease = [];
    private readonly List<int> _screenshotLines = [];

    /// <summary>The screen size reported to the game.</summary>
    public Vec2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>Raised when a screenshot line comes due, with the file it names.</summary>
    public event Action<string>? ScreenshotRequested;

    /// <summary>True once a quit line has come due.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The line numbers of the screenshot lines of a parsed script, first to last.</summary>
    public IReadOnlyList<int> ScreenshotLines => _screenshotLines;

    /// <summary>True when every event of the timeline has been applied.</summary>
    public bool IsFinished => _timeline.Count == 0;

    /// <summary>Adds a timed event. Events that come due in the same frame apply in the order added.</summary>
    public void Add(ScriptEvent scriptEvent) => _timeline.Add(scriptEvent);

    /// <summary>Presses the primary button at a position in the next frame.</summary>
    public void Press(Vec2 position) => Add(Now(ScriptCommand.Press, position));

    /// <summary>Moves the pointer in the next frame.</summary>
    public void MoveTo(Vec2 position) => Add(Now(ScriptCommand.Move, position));

    /// <summary>Releases the primary button in the next frame, where the pointer is.</summary>
    public void Release() => Add(new ScriptEvent(0f, 0, ScriptCommand.Release, Position: new Vec2(float.NaN)));

    /// <summary>Presses a key in the next frame.</summary>
    public void PressKey(Key key) => Add(new ScriptEvent(0f, 0, ScriptCommand.Key, Key: key));

    /// <summary>Reports an extra finger in the next frame.</summary>
    public void Touch(int fingerId, TouchPhase phase, Vec2 position) =>
        Add(new ScriptEvent(0f, 0, ScriptCommand.Touch, position, FingerId: fingerId, Phase: phase));

    /// <inheritdoc/>
    public void Fill(InputState state, GameClock clock)
    {
        state.ScreenSize = ScreenSize;
        foreach (Key key in _keysToRelease)
        {
            state.ReleaseKey(key);
        }

        _keysToRelease.Clear();
        bool primaryChanged = false;
        int i = 0;
        while (i < _timeline.Count)
        {
            ScriptEvent e = _timeline[i];
            if (!IsDue(e, clock))
            {
                i++;
                continue;
            }

            bool changesPrimary = e.Command is ScriptCommand.Press or ScriptCommand.Release;
            if (changesPrimary && primaryChanged)
            {
                // The second change of the button waits a frame, and so does everything after it.
                break;
            }

            _timeline.RemoveAt(i);
            primaryChanged |= changesPrimary;
            Apply(e, state);
        }

        _touchEmulator.Emit(state);
    }

    /// <summary>
    /// Reads a script: one event per line, <c>TIME COMMAND ARGS</c>, where TIME is real seconds
    /// since start or <c>fN</c> for frame N. Commands: <c>press X Y</c>, <c>move X Y</c>,
    /// <c>release [X Y]</c>, <c>key NAME</c>, <c>touch ID PHASE X Y</c>, <c>screenshot FILE</c>,
    /// <c>quit</c>. Positions are pixels with y from the bottom-left. Blank lines and lines starting
    /// with # are skipped.
    /// </summary>
    /// <exception cref="ContentException">A line cannot be read; the message names file and line.</exception>
    public static ScriptedInput Parse(string text, string fileName)
    {
        var input = new ScriptedInput();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            ScriptEvent e = ParseLine(line, fileName, i + 1);
            if (e.Command == ScriptCommand.Screenshot)
            {
                input._screenshotLines.Add(i + 1);
            }

            input.Add(e);
        }

        return input;
    }

    private static ScriptEvent ParseLine(string line, string file, int lineNumber)
    {
        string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2)
        {
            throw new ContentException(file, lineNumber, $"expected 'TIME COMMAND ...', found '{Quote(line)}'");
        }

        (float time, long frame) = ReadTime(parts[0], file, lineNumber);
        string command = parts[1].ToLowerInvariant();
        switch (command)
        {
            case "press":
            case "move":
                RequireCount(parts, 4, 4, file, lineNumber, $"{command} X Y");
                return new ScriptEvent(time, frame, command == "press" ? ScriptCommand.Press : ScriptCommand.Move, ReadPosition(parts, 2, file, lineNumber));
            case "release":
                RequireCount(parts, parts.Length == 2 ? 2 : 4, 4, file, lineNumber, "release [X Y]");
                return new ScriptEvent(time, frame, ScriptCommand.Release, parts.Length == 4 ? ReadPosition(parts, 2, file, lineNumber) : new Vec2(float.NaN));
            case "key":
                RequireCount(parts, 3, 3, file, lineNumber, "key NAME");
                if (!IsName(parts[2]) || !Enum.TryParse(parts[2], true, out Key key) || key == Key.None)
                {
                    throw new ContentException(file, lineNumber, $"unknown key '{Quote(parts[2])}'");
                }

                return new ScriptEvent(time, frame, ScriptCommand.Key, Key: key);
            case "touch":
                RequireCount(parts, 6, 6, file, lineNumber, "touch ID PHASE X Y");
                if (!int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int finger) || finger < 0)
                {
                    throw new ContentException(file, lineNumber, $"'{Quote(parts[2])}' is not a finger id (a whole number from 0)");
                }

                if (!IsName(parts[3]) || !Enum.TryParse(parts[3], true, out TouchPhase phase))
                {
                    throw new ContentException(file, lineNumber, $"unknown touch phase '{Quote(parts[3])}' (began, moved, stationary, ended or canceled)");
                }

                return new ScriptEvent(time, frame, ScriptCommand.Touch, ReadPosition(parts, 4, file, lineNumber), FingerId: finger, Phase: phase);
            case "screenshot":
                RequireCount(parts, 3, int.MaxValue, file, lineNumber, "screenshot FILE");
                string picture = string.Join(' ', parts, 2, parts.Length - 2);
                if (!picture.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                {
                    throw new ContentException(file, lineNumber, $"screenshots are PNG pictures: '{Quote(picture)}' must end in .png");
                }

                return new ScriptEvent(time, frame, ScriptCommand.Screenshot, File: picture);
            case "quit":
                RequireCount(parts, 2, 2, file, lineNumber, "quit");
                return new ScriptEvent(time, frame, ScriptCommand.Quit);
            default:
                throw new ContentException(file, lineNumber, $"unknown command '{Quote(parts[1])}'");
        }
    }

    // A time that can never come would keep a headless run without --frames going for ever.
    private static (float Time, long Frame) ReadTime(string text, string file, int line)
    {
        if (text.StartsWith('f'))
        {
            if (!long.TryParse(text.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
            {
                throw new ContentException(file, line, $"'{Quote(text)}' is not a frame number like f120");
            }

            if (frame > LatestFrame)
            {
                throw new ContentException(file, line, $"frame '{Quote(text)}' is too late (at most f{LatestFrame})");
            }

            return (0f, frame);
        }

        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float time) || !float.IsFinite(time) || time < 0f)
        {
            throw new ContentException(file, line, $"'{Quote(text)}' is not a time in seconds");
        }

        if (time > LatestTime)
        {
            throw new ContentException(file, line, $"time '{Quote(text)}' is too late (at most {LatestTime} seconds)");
        }

        return (time, -1);
    }

    private static void RequireCount(string[] parts, int least, int most, string file, int line, string usage)
    {
        if (parts.Length < least || parts.Length > most)
        {
            string what = parts.Length < least ? "missing arguments" : "too many arguments";
            throw new ContentException(file, line, $"{what}: expected '{usage}'");
        }
    }

    private static Vec2 ReadPosition(string[] parts, int at, string file, int line)
    {
        if (!float.TryParse(parts[at], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(parts[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            || !float.IsFinite(x) || !float.IsFinite(y))
        {
            throw new ContentException(file, line, $"'{Quote(parts[at] + " " + parts[at + 1])}' is not a position X Y of finite numbers");
        }

        return new Vec2(x, y);
    }

    // Enum parsing takes numbers as values too; a script names keys and phases.
    private static bool IsName(string text) => char.IsLetter(text[0]);

    // A line quoted in a message is cut short so that a generated file cannot flood the terminal.
    private static string Quote(string text) => text.Length <= QuotedChars ? text : string.Concat(text.AsSpan(0, QuotedChars - 3), "...");

    private static ScriptEvent Now(ScriptCommand command, Vec2 position) => new(0f, 0, command, position);

    private static bool IsDue(ScriptEvent e, GameClock clock) =>
        e.Frame >= 0 ? clock.FrameCount >= e.Frame : clock.UnscaledTime + 1e-6f >= e.Time;

    private void Apply(ScriptEvent e, InputState state)
    {
        switch (e.Command)
        {
            case ScriptCommand.Press:
                state.SetPointer(e.Position);
                state.PressPrimary();
                break;
            case ScriptCommand.Move:
                state.SetPointer(e.Position);
                break;
            case ScriptCommand.Release:
                if (!float.IsNaN(e.Position.X))
                {
                    state.SetPointer(e.Position);
                }

                state.ReleasePrimary();
                break;
            case ScriptCommand.Key:
                state.PressKey(e.Key);
                _keysToRelease.Add(e.Key);
                break;
            case ScriptCommand.Touch:
                state.AddTouch(new Touch(e.FingerId, e.Position, e.Phase));
                break;
            case ScriptCommand.Screenshot:
                ScreenshotRequested?.Invoke(e.File!);
                break;
            case ScriptCommand.Quit:
                QuitRequested = true;
                break;
        }
    }
}
