namespace Hookline.Engine.Content;

/// <summary>A text value as written: plain (<c>Box</c>, <c>1.5</c>, empty) or quoted or in a block.</summary>
internal sealed class ContentScalar(string value, bool isPlain, string tag, int line, int column) : ContentNode(line, column)
{
    /// <summary>The text, without its quotes.</summary>
    public string Value { get; } = value;

    /// <summary>True when written without quotes and not as a block: only such a text can be a number, a flag or null.</summary>
    public bool IsPlain { get; } = isPlain;

    /// <summary>The explicit tag written before it (<c>!name</c>), or empty; a tagged key never matches a plain name.</summary>
    public string Tag { get; } = tag;
}
