namespace Hookline.Engine.Content;

/// <summary>
/// Parses scene files of the usual layout (comments, then <c>objects:</c> at the left margin, then
/// nothing but its list) a root object at a time: each object's parsed nodes are kept by its text
/// and line, so that a reload after an edit parses only the objects whose text changed. Each piece is parsed as the whole file would be (the same guards),
/// with blank lines in front so that every line number is the file's own. Any other layout (tabs,
/// other keys, flow style, several documents) is parsed whole, as before.
/// </summary>
internal sealed class SceneTextParser
{
    // Fewer objects than this gain nothing from being split.
    private const int MinimumObjects = 16;

    // Keys and spans are classes: collections of tuples would be compiled during the first load,
    // where those of references share code that is already compiled.
    private Dictionary<Piece, ContentNode> _kept = [];

    /// <summary>Parses <paramref name="text"/>, reusing the nodes of objects unchanged since the last call.</summary>
    public YamlFile Parse(string text, string name)
    {
        List<Item>? items = Split(text);
        if (items is null || items.Count < MinimumObjects)
        {
            _kept.Clear();
            return YamlFile.Parse(text, name);
        }

        var nodes = new ContentNode[items.Count];
        var keys = new Piece[items.Count];
        var missing = new List<int>();
        for (int i = 0; i < items.Count; i++)
        {
            keys[i] = new Piece(items[i].Line, text[items[i].Start..items[i].End]);
            if (_kept.TryGetValue(keys[i], out ContentNode? node))
            {
                nodes[i] = node;
            }
            else
            {
                missing.Add(i);
            }
        }

        // Changed objects that are next to each other in the file parse as one piece, so that each
        // piece pays for its leading blank lines once. One thread does it all: the YAML library's
        // parsers slow each other down when several run at once (sixteen pieces in parallel took
        // longer than the whole file on one thread), and the first fault met is the file's first.
        for (int m = 0; m < missing.Count;)
        {
            int last = m;
            while (last + 1 < missing.Count && missing[last + 1] == missing[last] + 1)
            {
                last++;
            }

            ParsePiece(text, name, items, missing[m], missing[last], nodes);
            m = last + 1;
        }

        var kept = new Dictionary<Piece, ContentNode>(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            kept[keys[i]] = nodes[i];
        }

        _kept = kept;
        // The whole file as one parse would give it (the places of the two above are never named: no
        // fault can be about them once every piece parsed).
        var key = new ContentScalar("objects", isPlain: true, string.Empty, 1, 1);
        return YamlFile.FromRoot(name, new ContentMap([key], [new ContentList(nodes, 1, 1)], 1, 1));
    }

    private static void ParsePiece(string text, string name, List<Item> items, int first, int last, ContentNode[] nodes)
    {
        // "objects:" on the line above the piece's first line, blank lines above that.
        string piece = string.Concat(new string('\n', items[first].Line - 2), "objects:\n", text.AsSpan(items[first].Start, items[last].End - items[first].Start));
        YamlFile file = YamlFile.Parse(piece, name);
        var sequence = (ContentList)((ContentMap)file.Root).Find("objects")!;
        if (sequence.Count != last - first + 1)
        {
            throw new ContentException(name, items[first].Line, "the objects from here on could not be told apart; write each as '- name: ...' at the list's indent");
        }

        for (int i = 0; i <= last - first; i++)
        {
            nodes[first + i] = sequence.Items[i];
        }
    }

    // The root objects' (1-based line, start, end) in the text, or null when the layout is not the usual one.
    private static List<Item>? Split(string text)
    {
        var items = new List<Item>();
        int line = 0;
        int position = 0;
        bool inObjects = false;
        int indent = -1;
        while (position < text.Length)
        {
            int end = text.IndexOf('\n', position);
            end = end < 0 ? text.Length : end + 1;
            ReadOnlySpan<char> content = text.AsSpan(position, end - position).TrimEnd("\r\n");
            line++;
            ReadOnlySpan<char> trimmed = content.TrimStart(' ');
            int lead = content.Length - trimmed.Length;
            bool blank = trimmed.IsEmpty || trimmed[0] == '#';
            if (content.Contains('\t') || content.StartsWith("---") || content.StartsWith("..."))
            {
                return null;
            }

            if (!inObjects)
            {
                if (!blank)
                {
                    if (!IsObjectsKey(content))
                    {
                        return null;
                    }

                    inObjects = true;
                }
            }
            else if (!blank)
            {
                indent = indent < 0 ? lead : indent;
                if (lead < indent || (lead == 0 && !trimmed.StartsWith("- ")))
                {
                    return null;
                }

                if (lead == indent && (trimmed.StartsWith("- ") || trimmed.SequenceEqual("-")))
                {
                    if (items.Count > 0)
                    {
                        items[^1].End = position;
                    }

                    items.Add(new Item(line, position, text.Length));
                }
                else if (items.Count == 0 || lead == indent)
                {
                    return null;
                }
            }

            position = end;
        }

        return items.Count > 0 ? items : null;
    }

    private static bool IsObjectsKey(ReadOnlySpan<char> line)
    {
        if (!line.StartsWith("objects:"))
        {
            return false;
        }

        ReadOnlySpan<char> rest = line["objects:".Length..].Trim(' ');
        return rest.IsEmpty || rest[0] == '#';
    }

    /// <summary>One root object's place in the text: its first line (1-based) and its span.</summary>
    private sealed class Item(int line, int start, int end)
    {
        public int Line { get; } = line;

        public int Start { get; } = start;

        public int End { get; set; } = end;
    }

    /// <summary>An object's text at its line: the same text elsewhere parses to other line numbers.</summary>
    private sealed class Piece(int line, string text) : IEquatable<Piece>
    {
        public int Line { get; } = line;

        public string Text { get; } = text;

        public bool Equals(Piece? other) => other is not null && other.Line == Line && string.Equals(other.Text, Text, StringComparison.Ordinal);

        public override bool Equals(object? obj) => Equals(obj as Piece);

        public override int GetHashCode() => (StringComparer.Ordinal.GetHashCode(Text) * 31) + Line;
    }
}
