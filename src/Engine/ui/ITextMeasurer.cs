namespace Hookline.Engine.Ui;

/// <summary>Measures one line of text at a font size, in the same units as the size.</summary>
public interface ITextMeasurer
{
    /// <summary>The width and height of <paramref name="text"/> drawn at <paramref name="fontSize"/>.</summary>
    Vec2 Measure(string text, float fontSize);
}
