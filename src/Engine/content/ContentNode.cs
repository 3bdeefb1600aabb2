namespace Hookline.Engine.Content;

/// <summary>
/// One value of a parsed content file: a text, a list or a mapping, with where it starts (1-based
/// line and column), so that every fault can name the line it is about.
/// </summary>
internal abstract class ContentNode(int line, int column)
{
    /// <summary>The line the value starts on, 1-based.</summary>
    public int Line { get; } = line;

    /// <summary>The column the value starts at, 1-based.</summary>
    public int Column { get; } = column;
}
