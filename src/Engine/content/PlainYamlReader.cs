namespace Hookline.Engine.Content;

/// <summary>
/// A quick reader for the plain YAML that content files are written in: block mappings and lists
/// by indentation, one-line flow lists and mappings, plain and quoted one-line texts, comments. It
/// gives the same nodes, with the same texts, styles, lines and columns, as the YAML library's own
/// parser, many times faster and with a fraction of the memory, and declines (returns null) at the
/// first thing outside that subset: tabs, anchors, tags, block texts, texts or flow values that go
/// on over several lines, escapes, odd characters, a key written twice and anything malformed. A
/// declined file is read by the library's parser, so every fault keeps the message it always had.
/// </summary>
internal sealed class PlainYamlReader
{
    // Up to this many keys a mapping looks for a repeated key by walking its keys.
    private const int SmallMap = 8;

    private readonly string _text;

    // The nodes read so far whose list or mapping is not finished: each collection, once closed,
    // takes its own from the top into an array of exactly their number.
    private readonly List<ContentNode> _open = new(64);

    // Content lines (not blank, not comment-only): where each starts, where its first non-space
    // character is, and where it ends (before the line break).
    // (An array of our own struct rather than a list of tuples: see FieldPlan.)
    private ContentLine[] _lines = new ContentLine[256];
    private int _lineCount;

    private int _line;
    private int _depth;

    // The line ColumnOf last looked up: where it starts and where its break is.
    private int _columnLineStart;
    private int _columnLineEnd = -1;

    private PlainYamlReader(string text) => _text = text;

    /// <summary>The root node of <paramref name="text"/>, or null when it is not plain YAML of the simple kind.</summary>
    public static ContentNode? TryRead(string text)
    {
        var reader = new PlainYamlReader(text);
        return reader.SplitLines() && reader.ReadDocument() ? reader._open[0] : null;
    }

    private bool SplitLines()
    {
        int number = 1;
        int position = 0;
        while (position < _text.Length)
        {
            int end = position;
            int first = -1;
            while (end < _text.Length && _text[end] != '\n')
            {
                char c = _text[end];
                if (!IsPlainCharacter(c) && !(c == '\r' && end + 1 < _text.Length && _text[end + 1] == '\n'))
                {
                    return false;
                }

                if (first < 0 && c != ' ' && c != '\r')
                {
                    first = end;
                }

                end++;
            }

            int contentEnd = end > position && _text[end - 1] == '\r' ? end - 1 : end;
            if (first >= 0 && first < contentEnd && _text[first] != '#')
            {
                if ((first == position && IsDocumentMarker(position, contentEnd)) || _text[first] == '%')
                {
                    return false;
                }

                if (_lineCount == _lines.Length)
                {
                    var more = new ContentLine[_lines.Length * 2];
                    Array.Copy(_lines, more, _lineCount);
                    _lines = more;
                }

                _lines[_lineCount++] = new ContentLine(position, first, contentEnd, number);
            }

            number++;
            position = end + 1;
        }

        return _lineCount > 0;
    }

    // Printable ASCII and the printable ranges above it; tabs, other control characters and the
    // line breaks beyond \n (which the library counts as lines of their own) are declined.
    private static bool IsPlainCharacter(char c) =>
        c is (>= ' ' and <= '~') or (>= '\u00A0' and <= '\u2027') or (>= '\u202A' and <= '\uD7FF') or (>= '\uE000' and <= '\uFFFD') && c != '\uFEFF';

    private bool IsDocumentMarker(int start, int end) =>
        end - start >= 3 && (_text.AsSpan(start, 3) is "---" or "...") && (end - start == 3 || _text[start + 3] == ' ');

    private bool ReadDocument()
    {
        if (_lines[0].First != _lines[0].Start)
        {
            return false;
        }

        _line = 0;
        return ReadBlockNode(0) && _line == _lineCount && _open.Count == 1;
    }

    // A node that starts at the first character of the current line, indented at least minIndent.
    private bool ReadBlockNode(int minIndent)
    {
        (int start, int first, int end, int number) = _lines[_line];
        int indent = first - start;
        if (indent < minIndent)
        {
            return false;
        }

        if (IsEntry(first, end))
        {
            return ReadBlockSequence(indent);
        }

        if (_text[first] is '[' or '{')
        {
            int at = ReadFlowNode(first, end, number);
            _line++;
            return at >= 0 && RestIsBlank(at, end);
        }

        return FindKeyEnd(first, end) >= 0 && ReadBlockMapping(first, indent);
    }

    private bool IsEntry(int at, int end) => _text[at] == '-' && (at + 1 == end || _text[at + 1] == ' ');

    // Every list and mapping, block or flow, goes one level deeper; past the guard's limit the file
    // is left to the library's parser, whose guard names the line (and no text can overflow the
    // stack here first).
    private bool ReadBlockSequence(int indent)
    {
        if (!Enter())
        {
            return false;
        }

        try
        {
            return ReadBlockSequenceInside(indent);
        }
        finally
        {
            _depth--;
        }
    }

    private bool ReadBlockMapping(int firstKey, int indent)
    {
        if (!Enter())
        {
            return false;
        }

        try
        {
            return ReadBlockMappingInside(firstKey, indent);
        }
        finally
        {
            _depth--;
        }
    }

    private int ReadFlowNode(int at, int end, int number)
    {
        if (!Enter())
        {
            return -1;
        }

        try
        {
            return ReadFlowNodeInside(at, end, number);
        }
        finally
        {
            _depth--;
        }
    }

    private bool Enter()
    {
        if (_depth >= GuardedParser.MaxDepth)
        {
            return false;
        }

        _depth++;
        return true;
    }

    private bool ReadBlockSequenceInside(int indent)
    {
        (int start, int first, _, int number) = _lines[_line];
        int open = _open.Count;
        (int line, int column) = (number, ColumnOf(first));
        while (_line < _lineCount)
        {
            (start, first, int end, number) = _lines[_line];
            if (first - start != indent || !IsEntry(first, end))
            {
                break;
            }

            int at = SkipSpaces(first + 1, end);
            if (at == end || _text[at] == '#')
            {
                // "-" alone: the item is on the lines below, or is empty.
                _line++;
                if (!ReadNestedOrEmpty(indent, first + 1, number, allowSameIndentList: false))
                {
                    return false;
                }

                continue;
            }

            if (IsEntry(at, end))
            {
                return false;
            }

            if (FindKeyEnd(at, end) >= 0)
            {
                // "- key: value": a mapping whose keys line up with the first one.
                if (!ReadBlockMapping(at, at - start))
                {
                    return false;
                }

                continue;
            }

            if (!ReadInlineValue(at, end, number, indent))
            {
                return false;
            }
        }

        CloseList(open, line, column);
        return _line == _lineCount || _lines[_line].First - _lines[_line].Start <= indent;
    }

    // A block mapping whose first key starts at firstKey on the current line (which may follow "- ").
    private bool ReadBlockMappingInside(int firstKey, int indent)
    {
        int number = _lines[_line].Number;
        int open = _open.Count;
        (int line, int column) = (number, ColumnOf(firstKey));
        int key = firstKey;
        while (true)
        {
            (int start, int first, int end, number) = _lines[_line];
            if (key < 0)
            {
                if (first - start != indent || IsEntry(first, end))
                {
                    break;
                }

                key = first;
            }

            int colon = FindKeyEnd(key, end);
            if (colon < 0)
            {
                return false;
            }

            _open.Add(PlainScalar(key, TrimEnd(key, colon), number));
            int at = SkipSpaces(colon + 1, end);
            if (at == end || _text[at] == '#')
            {
                _line++;
                if (!ReadNestedOrEmpty(indent, colon + 1, number, allowSameIndentList: true))
                {
                    return false;
                }
            }
            else if (!ReadInlineValue(at, end, number, indent))
            {
                return false;
            }

            key = -1;
            if (_line == _lineCount)
            {
                break;
            }
        }

        return CloseMap(open, line, column) && (_line == _lineCount || _lines[_line].First - _lines[_line].Start <= indent);
    }

    // The value after "key:" or "-" with nothing more on its line: a block below, else empty (and
    // then placed, as the library places it, just after the colon or dash).
    private bool ReadNestedOrEmpty(int indent, int empty, int number, bool allowSameIndentList)
    {
        if (_line < _lineCount)
        {
            (int start, int first, int end, _) = _lines[_line];
            int next = first - start;
            if (next > indent || (allowSameIndentList && next == indent && IsEntry(first, end)))
            {
                // A text alone on the lines below its key is read by the library's parser.
                return (IsEntry(first, end) || _text[first] is '[' or '{' || FindKeyEnd(first, end) >= 0) && ReadBlockNode(next);
            }
        }

        // The library places an empty value where the next token starts.
        _open.Add(new ContentScalar(string.Empty, isPlain: true, string.Empty, number, ColumnOf(empty)));
        return true;
    }

    // A value that starts at `at` on the current line and ends on it; no line below may go deeper than indent.
    private bool ReadInlineValue(int at, int end, int number, int indent)
    {
        int after;
        char c = _text[at];
        if (c is '[' or '{')
        {
            after = ReadFlowNode(at, end, number);
        }
        else if (c is '"' or '\'')
        {
            after = ReadQuoted(at, end, number);
        }
        else
        {
            int stop = PlainEnd(at, end, flow: false);
            if (stop < 0)
            {
                return false;
            }

            _open.Add(PlainScalar(at, TrimEnd(at, stop), number));
            after = stop;
        }

        _line++;
        if (after < 0 || !RestIsBlank(after, end))
        {
            return false;
        }

        // A deeper line below would continue the text over several lines.
        return _line == _lineCount || _lines[_line].First - _lines[_line].Start <= indent;
    }

    // Reads a flow list or mapping that closes on this line; returns the position after it, or -1.
    private int ReadFlowNodeInside(int at, int end, int number)
    {
        bool mapping = _text[at] == '{';
        char close = mapping ? '}' : ']';
        int open = _open.Count;
        int column = ColumnOf(at);
        at = SkipSpaces(at + 1, end);
        bool first = true;
        while (at < end && _text[at] != close)
        {
            if (!first)
            {
                if (_text[at] != ',')
                {
                    return -1;
                }

                at = SkipSpaces(at + 1, end);
                if (at >= end || _text[at] == close)
                {
                    return -1;
                }
            }

            first = false;
            if (mapping)
            {
                int keyEnd = PlainEnd(at, end, flow: true);
                if (keyEnd < 0 || keyEnd >= end || _text[keyEnd] != ':' || keyEnd == at)
                {
                    return -1;
                }

                _open.Add(PlainScalar(at, TrimEnd(at, keyEnd), number));
                at = SkipSpaces(keyEnd + 1, end);
                if (at >= end || _text[at] is ',' or '}')
                {
                    return -1;
                }
            }

            at = ReadFlowItem(at, end, number);
            if (at < 0)
            {
                return -1;
            }

            at = SkipSpaces(at, end);
        }

        if (at >= end)
        {
            return -1;
        }

        if (!mapping)
        {
            CloseList(open, number, column);
        }
        else if (!CloseMap(open, number, column))
        {
            return -1;
        }

        return at + 1;
    }

    private int ReadFlowItem(int at, int end, int number)
    {
        char c = _text[at];
        if (c is '[' or '{')
        {
            return ReadFlowNode(at, end, number);
        }

        if (c is '"' or '\'')
        {
            return ReadQuoted(at, end, number);
        }

        int stop = PlainEnd(at, end, flow: true);
        if (stop < 0 || stop == at || (stop < end && _text[stop] == ':'))
        {
            return -1;
        }

        _open.Add(PlainScalar(at, TrimEnd(at, stop), number));
        return stop;
    }

    // A quoted text that closes on this line, without escapes; returns the position after it, or -1.
    private int ReadQuoted(int at, int end, int number)
    {
        char quote = _text[at];
        bool doubled = false;
        for (int i = at + 1; i < end; i++)
        {
            char c = _text[i];
            if (c == '\\' && quote == '"')
            {
                return -1;
            }

            if (c != quote)
            {
                continue;
            }

            if (quote == '\'' && i + 1 < end && _text[i + 1] == '\'')
            {
                doubled = true;
                i++;
                continue;
            }

            string value = _text[(at + 1)..i];
            _open.Add(new ContentScalar(doubled ? value.Replace("''", "'", StringComparison.Ordinal) : value, isPlain: false, string.Empty, number, ColumnOf(at)));
            return i + 1;
        }

        return -1;
    }

    // Where a plain text starting at `at` stops: at ": " (or ':' ending the line), at " #", at the
    // line's end, or in flow at ',', '[', ']', '{' or '}'. -1 when it cannot
    // start here or holds something the simple kind leaves to the library.
    private int PlainEnd(int at, int end, bool flow)
    {
        char c = _text[at];
        if (c == '-')
        {
            if (at + 1 >= end || !IsSafeAfterIndicator(_text[at + 1]))
            {
                return -1;
            }
        }
        else if (c is '?' or ':' or ',' or '[' or ']' or '{' or '}' or '#' or '&' or '*' or '!' or '|' or '>' or '\'' or '"' or '%' or '@' or '`')
        {
            return -1;
        }

        int i = at;
        while (i < end)
        {
            c = _text[i];
            if (c == ':' && (i + 1 == end || _text[i + 1] == ' '))
            {
                return i;
            }

            if (c == '#' && _text[i - 1] == ' ')
            {
                return i;
            }

            if (flow && c is ',' or '[' or ']' or '{' or '}')
            {
                return i;
            }

            if (flow && c == ':')
            {
                return -1;
            }

            i++;
        }

        return i;
    }

    private static bool IsSafeAfterIndicator(char c) => c is (>= '0' and <= '9') or (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or '.';

    // Where the key of "key: value" ends (its colon), or -1 when the line does not start with a plain key.
    private int FindKeyEnd(int at, int end)
    {
        int stop = PlainEnd(at, end, flow: false);
        return stop >= 0 && stop < end && _text[stop] == ':' && stop > at ? stop : -1;
    }

    private ContentScalar PlainScalar(int from, int to, int number) =>
        new(_text[from..TrimEnd(from, to)], isPlain: true, string.Empty, number, ColumnOf(from));

    // The list closed here takes the nodes read since it opened.
    private void CloseList(int open, int line, int column)
    {
        var items = new ContentNode[_open.Count - open];
        _open.CopyTo(open, items, 0, items.Length);
        _open.RemoveRange(open, items.Length);
        _open.Add(new ContentList(items, line, column));
    }

    // The mapping closed here takes the keys and values read since it opened, in turn; a key
    // written twice is declined, so that the library's parser names it as it always has.
    private bool CloseMap(int open, int line, int column)
    {
        int count = (_open.Count - open) / 2;
        var keys = new ContentNode[count];
        var values = new ContentNode[count];
        HashSet<string>? seen = count > SmallMap ? new HashSet<string>(count, StringComparer.Ordinal) : null;
        for (int i = 0; i < count; i++)
        {
            // Every key here is a plain text.
            var key = (ContentScalar)_open[open + (2 * i)];
            if (seen is not null ? !seen.Add(key.Value) : IsEarlierKey(keys, i, key.Value))
            {
                return false;
            }

            keys[i] = key;
            values[i] = _open[open + (2 * i) + 1];
        }

        _open.RemoveRange(open, 2 * count);
        _open.Add(new ContentMap(keys, values, line, column));
        return true;
    }

    private static bool IsEarlierKey(ContentNode[] keys, int count, string key)
    {
        for (int i = 0; i < count; i++)
        {
            if (string.Equals(((ContentScalar)keys[i]).Value, key, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private int TrimEnd(int from, int to)
    {
        while (to > from && _text[to - 1] == ' ')
        {
            to--;
        }

        return to;
    }

    private int SkipSpaces(int at, int end)
    {
        while (at < end && _text[at] == ' ')
        {
            at++;
        }

        return at;
    }

    private bool RestIsBlank(int at, int end)
    {
        int i = SkipSpaces(at, end);
        return i == end || (_text[i] == '#' && i > 0 && _text[i - 1] == ' ');
    }

    // 1-based, as the library counts columns. Most nodes are on the line of the one before.
    private int ColumnOf(int index)
    {
        if (index < _columnLineStart || index > _columnLineEnd)
        {
            _columnLineStart = index == 0 ? 0 : _text.LastIndexOf('\n', index - 1) + 1;
            int end = _text.IndexOf('\n', index);
            _columnLineEnd = end < 0 ? _text.Length : end;
        }

        return index - _columnLineStart + 1;
    }

    private readonly record struct ContentLine(int Start, int First, int End, int Number);
}
