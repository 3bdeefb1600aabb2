using System.Globalization;
using Hookline.Game.Input;

namespace Hookline.Game.Tests.Support;

/// <summary>What the listeners of a test heard, in order, as readable lines.</summary>
public sealed class ChannelRecorder
{
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines => _lines;

    public void Add(string line) => _lines.Add(line);

    public void StateUpdate(JoyStick.State state) => _lines.Add($"StateUpdate({state})");

    public void OutputVector(Vec2 vector) => _lines.Add(string.Create(CultureInfo.InvariantCulture, $"OutputVector({vector.X},{vector.Y})"));

    public void ResetDrag() => _lines.Add("ResetDrag");

    public void StartDrag() => _lines.Add("StartDrag");

    /// <summary>The lines heard since the last call.</summary>
    public string[] Take()
    {
        string[] lines = [.. _lines];
        _lines.Clear();
        return lines;
    }
}
