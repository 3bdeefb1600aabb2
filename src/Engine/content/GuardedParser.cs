using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Hookline.Engine.Content;

/// <summary>
/// Passes parser events through, refusing anchors and aliases (one alias can make a small file
/// expand without bound) and nesting so deep that reading it would overflow the stack, and
/// remembering where the last event was, because a few parser faults come without a position.
/// </summary>
internal sealed class GuardedParser(IParser inner, string file) : IParser
{
    /// <summary>Far deeper than any level needs, far shallower than the stack allows.</summary>
    public const int MaxDepth = 100;

    private int _depth;

    /// <summary>The line of the last event read, 1-based.</summary>
    public int LastLine { get; private set; } = 1;

    /// <inheritdoc/>
    public ParsingEvent? Current => inner.Current;

    /// <inheritdoc/>
    public bool MoveNext()
    {
        bool more = inner.MoveNext();
        ParsingEvent? current = inner.Current;
        if (current is null)
        {
            return more;
        }

        LastLine = (int)current.Start.Line;
        if (current is AnchorAlias || (current is NodeEvent node && !node.Anchor.IsEmpty))
        {
            throw new ContentException(file, LastLine, "anchors and aliases (&name, *name) are not supported; write the value out");
        }

        if (current is MappingStart or SequenceStart && ++_depth > MaxDepth)
        {
            throw new ContentException(file, LastLine, $"nested more than {MaxDepth} levels deep");
        }

        if (current is MappingEnd or SequenceEnd)
        {
            _depth--;
        }

        return more;
    }
}
