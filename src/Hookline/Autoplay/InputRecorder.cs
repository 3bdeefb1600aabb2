using System.Globalization;
using System.Text;
using Hookline.Engine.Core;
using Hookline.Engine.Input;

namespace Hookline.Autoplay;

/// <summary>
/// Passes another input source through and writes what it did as an input script, one line per
/// press, drag step, release, key and extra finger, stamped with its frame (<c>fN</c>), so that a
/// headless run of the script at the same frame time plays the same session again.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly IInputSource _inner;
    private readonly string _path;
    private readonly StringBuilder _lines = new();
    private Vec2 _lastPointer = new(float.NaN);
    private bool _written;

    /// <summary>Records <paramref name="inner"/> into the script file <paramref name="path"/>.</summary>
    public InputRecorder(IInputSource inner, string path)
    {
        _inner = inner;
        _path = path;
        _lines.Append("# recorded input: frame, command, pointer pixels from the bottom-left\n");
    }

    /// <summary>The script written so far.</summary>
    public string Text => _lines.ToString();

    /// <inheritdoc/>
    public void Fill(InputState state, GameClock clock)
    {
        _inner.Fill(state, clock);
        long frame = clock.FrameCount;
        Vec2 pointer = state.PointerPosition;
        if (state.PrimaryPressed)
        {
            Line(frame, "press", pointer);
        }
        else if (state.PrimaryHeld && pointer != _lastPointer)
        {
            Line(frame, "move", pointer);
        }

        if (state.PrimaryReleased)
        {
            Line(frame, "release", pointer);
        }

        _lastPointer = pointer;
        RecordKeys(state, frame);
        RecordExtraFingers(state, frame);
    }

    /// <summary>Writes the script file (once; later calls do nothing).</summary>
    public void Dispose()
    {
        if (_written)
        {
            return;
        }

        _written = true;
        string? folder = Path.GetDirectoryName(Path.GetFullPath(_path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllText(_path, _lines.ToString());
    }

    private void RecordKeys(InputState state, long frame)
    {
        for (int i = 0; i < AllKeys.Length; i++)
        {
            if (AllKeys[i] != Key.None && state.KeyPressed(AllKeys[i]))
            {
                _lines.Append(CultureInfo.InvariantCulture, $"f{frame} key {AllKeys[i]}\n");
            }
        }
    }

    private void RecordExtraFingers(InputState state, long frame)
    {
        for (int i = 0; i < state.TouchCount; i++)
        {
            Touch touch = state.GetTouch(i);
            if (touch.FingerId != PointerTouchEmulator.PrimaryFinger)
            {
                _lines.Append(CultureInfo.InvariantCulture, $"f{frame} touch {touch.FingerId} {touch.Phase} {touch.Position.X:R} {touch.Position.Y:R}\n");
            }
        }
    }

    private void Line(long frame, string command, Vec2 at) =>
        _lines.Append(CultureInfo.InvariantCulture, $"f{frame} {command} {at.X:R} {at.Y:R}\n");
}
