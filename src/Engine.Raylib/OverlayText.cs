using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Engine.Raylib;

/// <summary>
/// A line of ASCII text built into a fixed buffer and drawn with raylib's built-in font, so a
/// readout that changes every frame allocates nothing: numbers are formatted in place.
/// </summary>
internal sealed class OverlayText
{
    private readonly byte[] _bytes = new byte[128];
    private int _length;

    public void Clear() => _length = 0;

    public OverlayText Append(string text)
    {
        for (int i = 0; i < text.Length && _length < _bytes.Length - 1; i++)
        {
            char c = text[i];
            _bytes[_length++] = c < 128 ? (byte)c : (byte)'?';
        }

        return this;
    }

    public OverlayText Append(double value, string format)
    {
        Span<char> digits = stackalloc char[32];
        return value.TryFormat(digits, out int written, format, CultureInfo.InvariantCulture) ? Append(digits[..written]) : this;
    }

    public OverlayText Append(long value)
    {
        Span<char> digits = stackalloc char[24];
        return value.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture) ? Append(digits[..written]) : this;
    }

    /// <summary>The text as it stands, for a debugger.</summary>
    public override string ToString() => System.Text.Encoding.ASCII.GetString(_bytes, 0, _length);

    public unsafe void Draw(int x, int y, int size, Color colour)
    {
        _bytes[_length] = 0;
        fixed (byte* text = _bytes)
        {
            RL.DrawText((sbyte*)text, x, y, size, colour);
        }
    }

    private OverlayText Append(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length && _length < _bytes.Length - 1; i++)
        {
            _bytes[_length++] = (byte)text[i];
        }

        return this;
    }
}
