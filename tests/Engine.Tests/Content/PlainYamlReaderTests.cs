/*
 * Checks PlainYamlReader.TryRead against YamlDotNet by turning both results into lists of strings
 * and comparing the lists. One Describe overload flattens the parser's events, the other walks a
 * ContentNode tree; both word their entries through Scalar and At, so a difference in text,
 * quoting, position or order shows up as a differing string. The texts come from the Accepted and
 * Declined tables, from the game's own content files, and from seeded random edits of Level. A
 * null from TryRead means the text was declined, and then there are no nodes to compare.
 */
using System.Globalization;
using Hookline.Engine.Content;
using Hookline.Engine.Tests.Animation;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Hookline.Engine.Tests.Content;

/// <summary>
/// The quick reader must give exactly the nodes the YAML library's parser gives (kind, text,
/// quoting, tag, line and column, in order) for what it reads, and decline everything else so that
/// the library reads it.
/// </summary>
public sealed class PlainYamlReaderTests
{
    /// <summary>
    /// Used both as an accepted text and as the base of the random edits, so it mixes many shapes:
    /// a list at the same indent as its key, a key with no value, a lone dash with its mapping
    /// below, a doubled quote and uneven spaces in a flow list. The raw string drops the indent of
    /// its closing quotes, so "objects" starts at the left margin.
    /// </summary>
    private const string Level = """
        # a level
        objects:
          - name: Piece 0
            tag: Ground
            position: [0, -0.5, 2.25]   # where it sits
            components:
              - BoxCollider: { Size: [4, 1, 2.4] }
              - MeshRenderer: { Shape: Box, Material: { asset: piece1 }, Tint: "#6ED3B4", Label: 'it''s' }
              - Marker
              - Empty: {}
          - name: Piece 1
            active: false
            set:
            children:
              -
                name: Child
                list:
                - a
                - "b c"
              - name: Second
                position: [ 1 , 2,3 ]
            target: { object: Piece 0/Child, component: Spinner }
        lights: []
        """;

    public static TheoryData<string> Accepted() =>
    [
        Level,
        "a: 1\nb:\n  c: 2\n  d:\n    - x\n    - y\ne: end\n",
        "- 1\n- [2, 3]\n- { k: v }\n-\n- last\n",
        "key:\n# a comment between\n\n  nested: true\n",
        "a: b  \nc: 'd'  # comment\n",
        "list:\n- a\n- b\nafter: 1\n",
        "x: -6\ny: -.5\nz: http://example/path\n",
        "a:\r\n  b: 1\r\n",
        "flow: [[1, 2], [], {}, { a: [ { b: c } ] }]\n",
        "trailing:",
    ];

    /// <summary>
    /// Sound YAML stands beside broken YAML here, as null is the right answer for both: "a: 1"
    /// followed by an indented "continued" is one folded scalar to the library, while "a: b: c" is
    /// an error to it.
    /// </summary>
    public static TheoryData<string> Declined() =>
    [
        "a: 1\n  continued\n",
        "a:\tb\n",
        "a: &x 1\nb: *x\n",
        "a: !tag 1\n",
        "a: |\n  text\n",
        "a: >\n  text\n",
        "a: \"esc\\n\"\n",
        "a: [1,\n  2]\n",
        "a: 'open\n",
        "---\na: 1\n",
        "a: 1\n---\nb: 2\n",
        "%YAML 1.1\n---\na: 1\n",
        "a: b: c\n",
        "? complex\n: key\n",
        "\"quoted\": key\n",
        "- - nested\n",
        "a:\n  text alone\n",
        "  indented: root\n",
        "a: [1, 2] extra\n",
        "a: { b }\n",
        "a: [1, 2, ]\n",
        "a: x\n b: y\n",
        "plain\n",
        "# only a comment\n",
        string.Empty,

        // A key written twice is left to the library, which names it; in a small and a large mapping.
        "a: 1\nb: 2\na: 3\n",
        "m: { k: 1, j: 2, k: 3 }\n",
        ManyKeys(20) + "k3: again\n",

        // Deeper than the guard allows, in flow and in blocks: left to the library, whose guard refuses it.
        "a: " + new string('[', 200_000) + new string(']', 200_000) + "\n",
        DeepBlocks(150),
    ];

    /// <summary>
    /// Writes distinct keys, one to a line: a count of 20 gives k0 to k19, so the "k3: again" added
    /// by the caller is the one repeated key.
    /// </summary>
    private static string ManyKeys(int count)
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < count; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"k{i}: {i}\n");
        }

        return text.ToString();
    }

    /// <summary>
    /// Indents each key one space more than its parent and gives only the innermost a value. Two
    /// levels give "k:", " k:" and "  k: v", which is three nested mappings, so 150 levels make
    /// 151.
    /// </summary>
    private static string DeepBlocks(int levels)
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < levels; i++)
        {
            text.Append(' ', i).Append("k:\n");
        }

        return text.Append(' ', levels).Append("k: v\n").ToString();
    }

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Reads_the_simple_kind_exactly_as_the_library_does(string text)
    {
        ContentNode? root = PlainYamlReader.TryRead(text);
        Assert.NotNull(root);
        // The expected list goes first. LibraryEvents throws if the library refuses the text, so a
        // bad row in Accepted fails with that message and not as a mismatch.
        Assert.Equal(LibraryEvents(text), Describe(root));

        // The library's own tree, for the files it reads, comes over the same.
        var stream = new YamlDotNet.RepresentationModel.YamlStream();
        stream.Load(new StringReader(text));
        // Compared with the parser's events and not with the reader's tree, so a fault in
        // LibraryNodes.From is not hidden by the same fault in the reader.
        Assert.Equal(LibraryEvents(text), Describe(LibraryNodes.From(stream.Documents[0].RootNode)));
    }

    /// <summary>
    /// Goes round TryRead, which declines tags and block texts, and tests LibraryNodes.From alone.
    /// The block text must come out as "quoted", since only the plain style counts as plain, and
    /// its value keeps the line breaks.
    /// </summary>
    [Fact]
    public void The_library_s_tree_keeps_tags_quoting_and_block_texts()
    {
        const string text = "a: !mark 1\nb: |\n  two\n  lines\n'c': \"d\"\n";
        var stream = new YamlDotNet.RepresentationModel.YamlStream();
        stream.Load(new StringReader(text));
        Assert.Equal(LibraryEvents(text), Describe(LibraryNodes.From(stream.Documents[0].RootNode)));
    }

    [Theory]
    [MemberData(nameof(Declined))]
    public void Declines_what_it_does_not_read(string text) => Assert.Null(PlainYamlReader.TryRead(text));

    [Fact]
    public void Reads_every_scene_and_level_file_of_the_game_as_the_library_does()
    {
        string root = AnimationScene.ContentRoot();
        int read = 0;
        foreach (string path in Directory.EnumerateFiles(root, "*.yaml", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(path);
            ContentNode? reader = PlainYamlReader.TryRead(text);
            string relative = Path.GetRelativePath(root, path);
            // Files under these folders must be taken by the quick reader. Elsewhere a null is
            // allowed and the file is skipped, but whatever is read must still match.
            if (relative.StartsWith("scenes", StringComparison.Ordinal) || relative.StartsWith("levels", StringComparison.Ordinal))
            {
                Assert.True(reader is not null, $"{relative} is left to the slower parser");
            }

            if (reader is not null)
            {
                Assert.Equal(LibraryEvents(text), Describe(reader));
                read++;
            }
        }

        // Without this floor, a content root with no YAML files would pass, because the loop would
        // compare nothing.
        Assert.True(read > 50, $"only {read} files read");
    }

    [Fact]
    public void A_damaged_file_is_either_declined_or_read_exactly_as_the_library_reads_it()
    {
        // Single-character edits of a level: deletions, and insertions of the characters that
        // change the structure. Every one the reader takes must match the library event for event.
        const string inserts = ":-[]{},#'\" \nx";
        // The fixed seed repeats the same edits on each run, so a failure can be reproduced.
        // Changing Level, the inserts or the order of the random calls gives a different set of
        // edits.
        var random = new Random(15);
        int taken = 0;
        for (int i = 0; i < 3000; i++)
        {
            int at = random.Next(Level.Length);
            // About one edit in three deletes the character at that index; the others insert one
            // in front of it. The index stops at the last character, so nothing is ever added
            // after the end of the text.
            string text = random.Next(3) == 0
                ? Level.Remove(at, 1)
                : Level.Insert(at, inserts[random.Next(inserts.Length)].ToString());
            if (PlainYamlReader.TryRead(text) is not { } reader)
            {
                continue;
            }

            taken++;
            List<string>? expected = LibraryEventsOrNull(text);
            // The reader may decline a text the library accepts, but not the other way round.
            // Taking a text the library refuses fails here, with the library's fault and the
            // edited line in the message.
            if (expected is null)
            {
                Assert.Fail($"read a text the library refuses ({LibraryFault(text)}), line '{LineAround(text, at)}'");
            }

            Assert.Equal(expected, Describe(reader));
        }

        // A reader that declined nearly everything would pass the loop unchecked, so more than 500
        // of the 3000 edits must have been read and compared.
        Assert.True(taken > 500, $"only {taken} edits read");
    }

    [Fact]
    public void Faults_keep_the_library_s_message_and_line()
    {
        // Declined, so the library's parser reports it as it always has.
        ContentException fault = Assert.Throws<ContentException>(() => YamlFile.Parse("a: 1\nb: [1,\n", "content/x.yaml"));
        // The flow list is never closed, so parsing must fail. Just the path prefix and the fixed
        // words are checked, leaving the rest of the message to the library.
        Assert.StartsWith("content/x.yaml:", fault.Message, StringComparison.Ordinal);
        Assert.Contains("malformed YAML", fault.Message, StringComparison.Ordinal);

        // Read quickly, and the duplicate is still refused where it stands.
        ContentException duplicate = Assert.Throws<ContentException>(() => YamlFile.Parse("a: 1\nb: 2\na: 3\n", "content/x.yaml"));
        // The expected text is built from the library's own exception, so the line and wording
        // follow what the library says about the repeated key.
        Assert.Equal(YamlFileFault("a: 1\nb: 2\na: 3\n"), duplicate.Message);
    }

    /// <summary>
    /// Loads a whole YamlStream, because a repeated key is found when the tree is built and not by
    /// the bare parser. The path is fixed, so the text compared must be parsed under the same one.
    /// "no fault" means the library accepted the text, which makes the caller's comparison fail.
    /// </summary>
    private static string YamlFileFault(string text)
    {
        try
        {
            var stream = new YamlDotNet.RepresentationModel.YamlStream();
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            return $"content/x.yaml:{e.Start.Line}: malformed YAML: {e.Message}";
        }

        return "no fault";
    }

    /// <summary>
    /// Finds the line holding an edit, for the failure message. In "ab\ncd" with index 3, the
    /// newline before it is at 2, so the slice starts at 3 and runs to the end: "cd". If the edit
    /// inserted a newline, the search for the end starts after it, so both halves of the split line
    /// are shown.
    /// </summary>
    private static string LineAround(string text, int at)
    {
        // Index 0 is handled apart because searching back from -1 would throw. The Min covers a
        // deletion of the last character, after which the index equals the text's length. With no
        // newline before it, LastIndexOf gives -1 and the start becomes 0.
        int start = at == 0 ? 0 : text.LastIndexOf('\n', System.Math.Min(at, text.Length) - 1) + 1;
        int end = text.IndexOf('\n', System.Math.Min(at + 1, text.Length));
        return text[start..(end < 0 ? text.Length : end)];
    }

    private static string LibraryFault(string text)
    {
        try
        {
            // The events are thrown away; describing them pulls the parser through the whole text,
            // which is what brings its faults out.
            _ = Describe(new Parser(new StringReader(text)));
            return "none";
        }
        catch (YamlException e)
        {
            return $"{e.Start.Line}: {e.Message}";
        }
    }

    private static List<string> LibraryEvents(string text) =>
        LibraryEventsOrNull(text) ?? throw new InvalidOperationException($"the library refuses:\n{text}");

    /// <summary>
    /// Null stands for a text the library refuses. The parser can fail after giving some events,
    /// and that partial list is dropped. Exceptions of other types pass through and fail the test.
    /// </summary>
    private static List<string>? LibraryEventsOrNull(string text)
    {
        try
        {
            return Describe(new Parser(new StringReader(text)));
        }
        catch (YamlException)
        {
            return null;
        }
    }

    // The parser's node events in order: where each node starts, what it holds, and where each
    // list and mapping ends (the stream's and document's events carry nothing a node keeps).
    private static List<string> Describe(IParser parser)
    {
        var events = new List<string>();
        while (parser.MoveNext())
        {
            ParsingEvent e = parser.Current!;
            // In the pattern, Scalar is the library's event type; in the call, it is the method
            // below. Literal and folded block styles count as "quoted" along with the two quoted
            // ones. An absent tag becomes an empty string, so nothing is printed for it.
            string? what = e switch
            {
                Scalar s => Scalar(s.Value, s.Style is ScalarStyle.Plain, s.Tag.IsEmpty ? string.Empty : s.Tag.Value),
                MappingStart => "mapping",
                SequenceStart => "sequence",
                MappingEnd or SequenceEnd => "end",
                _ => null,
            };

            if (what is not null)
            {
                // An end is written without a position, because Walk has only a node's start to
                // print.
                events.Add(e is MappingEnd or SequenceEnd ? what : At(what, (int)e.Start.Line, (int)e.Start.Column));
            }
        }

        return events;
    }

    // Our nodes in the same order and words.
    private static List<string> Describe(ContentNode root)
    {
        var events = new List<string>();
        Walk(root, events);
        return events;
    }

    /// <summary>
    /// Keys are walked like values, so their quoting and positions are compared too. A scalar
    /// returns before the final "end", as the parser has no end event for it, while lists and
    /// mappings break out to reach it: "{ a: 1 }" gives mapping, scalar, scalar, end.
    /// </summary>
    private static void Walk(ContentNode node, List<string> events)
    {
        switch (node)
        {
            case ContentScalar s:
                events.Add(At(Scalar(s.Value, s.IsPlain, s.Tag), s.Line, s.Column));
                return;
            case ContentList list:
                events.Add(At("sequence", list.Line, list.Column));
                foreach (ContentNode item in list.Items)
                {
                    Walk(item, events);
                }

                break;
            case ContentMap map:
                events.Add(At("mapping", map.Line, map.Column));
                for (int i = 0; i < map.Count; i++)
                {
                    Walk(map.KeyAt(i), events);
                    Walk(map.ValueAt(i), events);
                }

                break;
        }

        events.Add("end");
    }

    /// <summary>
    /// The wording is shared by both sides, so it can change freely as long as each fact stays in
    /// it. The text 'it''s' comes out as: scalar 'it's' quoted.
    /// </summary>
    private static string Scalar(string value, bool plain, string tag) =>
        $"scalar '{value}' {(plain ? "plain" : "quoted")}{(tag.Length > 0 ? " " + tag : string.Empty)}";

    private static string At(string what, int line, int column) =>
        string.Create(CultureInfo.InvariantCulture, $"{what} at {line}:{column}");
}
