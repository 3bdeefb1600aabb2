using System.Globalization;

namespace Hookline.Engine.Core;

/// <summary>A colour with red, green, blue and alpha from 0 to 1.</summary>
public readonly record struct Colour(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white.</summary>
    public static Colour White => new(1f, 1f, 1f);

    /// <summary>Opaque black.</summary>
    public static Colour Black => new(0f, 0f, 0f);

    /// <summary>Fully transparent.</summary>
    public static Colour Clear => new(0f, 0f, 0f, 0f);

    /// <summary>A colour from 0–255 channels.</summary>
    public static Colour FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParse(string text, out Colour colour)
    {
        colour = default;
        if (text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }

        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint value))
        {
            return false;
        }

        if (text.Length == 7)
        {
            value = (value << 8) | 0xFF;
        }

        colour = FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    /// <summary>This colour with another alpha.</summary>
    public Colour WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Component-wise interpolation with t clamped to [0, 1].</summary>
    public static Colour Lerp(Colour a, Colour b, float t)
    {
        t = Math.VecMath.Clamp01(t);
        return new Colour(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }
}
