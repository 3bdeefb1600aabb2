namespace Hookline.Engine.Ui;

/// <summary>
/// Text metrics without a font: per-character advances close to those of a bold sans face, so that
/// layout and hit tests come out the same in every headless run. The window backend replaces it with
/// the loaded font's own metrics.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    /// <summary>The one shared instance.</summary>
    public static ApproximateTextMeasurer Instance { get; } = new();

    /// <inheritdoc/>
    public Vec2 Measure(string text, float fontSize)
    {
        float width = 0f;
        foreach (char c in text)
        {
            width += Advance(c);
        }

        return new Vec2(width * fontSize, text.Length == 0 ? 0f : fontSize);
    }

    /// <summary>The advance of one character in ems.</summary>
    public static float Advance(char c)
    {
        if (c == ' ')
        {
            return 0.35f;
        }

        if (char.IsDigit(c))
        {
            return 0.7f;
        }

        if (c is 'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '|' or '\'')
        {
            return 0.34f;
        }

        if (c is 'M' or 'W' or 'm' or 'w')
        {
            return 1f;
        }

        return char.IsUpper(c) ? 0.76f : 0.64f;
    }
}
