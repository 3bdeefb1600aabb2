using Hookline.Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Engine.Raylib.Ui;

/// <summary>Measures text with the loaded font, so layout agrees with what is drawn. Labels cache the result.</summary>
internal sealed class FontTextMeasurer(Font font, bool builtIn) : ITextMeasurer
{
    /// <summary>The font measured and drawn with.</summary>
    public Font Font { get; } = font;

    /// <summary>The gap between glyphs at a size: the built-in bitmap font needs one, a real face does not.</summary>
    public float Spacing(float fontSize) => builtIn ? fontSize * 0.1f : 0f;

    /// <inheritdoc/>
    public Vec2 Measure(string text, float fontSize)
    {
        if (text.Length == 0)
        {
            return Vec2.Zero;
        }

        return RL.MeasureTextEx(Font, text, fontSize, Spacing(fontSize));
    }
}
