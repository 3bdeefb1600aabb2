using System.Runtime.CompilerServices;
using System.Text;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Hookline.Engine.Content;

/// <summary>One parsed content file: its display name for messages and its root node.</summary>
internal sealed class YamlFile
{
    /// <summary>The largest content file read, far above any hand-written or tool-written level:
    /// a larger one is refused before it is read, so a runaway generator cannot exhaust memory.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private YamlFile(string name, ContentNode root)
    {
        Name = name;
        Root = root;
    }

    /// <summary>The file as messages name it, such as "content/scenes/game.yaml".</summary>
    public string Name { get; }

    /// <summary>The document's root node.</summary>
    public ContentNode Root { get; }

    /// <summary>Reads and parses a file; every fault becomes one <see cref="ContentException"/>.</summary>
    public static YamlFile Read(string path, string name) => Parse(ReadText(path, name), name);

    /// <summary>Reads a file's text; a file that cannot be read becomes a <see cref="ContentException"/>.</summary>
    public static string ReadText(string path, string name)
    {
        try
        {
            return ReadCapped(path, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(name, 0, $"cannot be read: {e.Message}");
        }
    }

    /// <summary>
    /// Reads a text file of at most <see cref="MaxFileBytes"/>; a larger one is refused before it is
    /// read (or, for a device or pipe whose size is not known, as soon as it passes the cap).
    /// </summary>
    /// <exception cref="ContentException">The file is too large.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static string ReadCapped(string path, string name)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        if (stream.CanSeek && stream.Length > MaxFileBytes)
        {
            throw TooLarge(name, stream.Length);
        }

        byte[] bytes;
        int length;
        if (stream.CanSeek)
        {
            // A file of known size is read whole into one array of that size (it may still shrink
            // or grow while it is read).
            bytes = new byte[stream.Length];
            length = ReadFully(stream, bytes);
            if (length == bytes.Length && stream.ReadByte() >= 0)
            {
                return ReadStreamed(stream, name);
            }
        }
        else
        {
            return ReadStreamed(stream, name);
        }

        return Decode(bytes, length);
    }

    private static int ReadFully(FileStream stream, byte[] into)
    {
        int total = 0;
        int read;
        while (total < into.Length && (read = stream.Read(into, total, into.Length - total)) > 0)
        {
            total += read;
        }

        return total;
    }

    // A device or pipe, or a file that grew while it was read (read again from its start): read in
    // chunks up to the cap.
    private static string ReadStreamed(FileStream stream, string name)
    {
        if (stream.CanSeek)
        {
            stream.Position = 0;
        }

        var bytes = new MemoryStream();
        byte[] chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (bytes.Length + read > MaxFileBytes)
            {
                throw TooLarge(name, null);
            }

            bytes.Write(chunk, 0, read);
        }

        return Decode(bytes.GetBuffer(), (int)bytes.Length);
    }

    // As a reader that detects a byte order mark decodes it: UTF-8 unless the text starts with the
    // mark of UTF-8, UTF-16 or UTF-32, which is dropped.
    private static string Decode(byte[] bytes, int length)
    {
        ReadOnlySpan<byte> text = bytes.AsSpan(0, length);
        (Encoding encoding, int mark) = text switch
        {
            [0xEF, 0xBB, 0xBF, ..] => (Encoding.UTF8, 3),
            [0xFF, 0xFE, 0x00, 0x00, ..] => (Encoding.UTF32, 4),
            [0xFF, 0xFE, ..] => (Encoding.Unicode, 2),
            [0xFE, 0xFF, ..] => (Encoding.BigEndianUnicode, 2),
            [0x00, 0x00, 0xFE, 0xFF, ..] => ((Encoding)new UTF32Encoding(bigEndian: true, byteOrderMark: true), 4),
            _ => (Encoding.UTF8, 0),
        };
        return encoding.GetString(text[mark..]);
    }

    private static ContentException TooLarge(string name, long? knownBytes) =>
        new(name, 0, knownBytes is long bytes
            ? $"is {bytes / (1024 * 1024)} MB, over the {MaxFileBytes / (1024 * 1024)} MB limit for content and script files"
            : $"is over the {MaxFileBytes / (1024 * 1024)} MB limit for content and script files");

    /// <summary>A YAML parser over <paramref name="text"/> that refuses anchors, aliases and deep nesting.</summary>
    public static IParser GuardedParserOf(string text, string name) => new GuardedParser(new Parser(new StringReader(text)), name);

    /// <summary>Parses YAML text as one document.</summary>
    public static YamlFile Parse(string text, string name)
    {
        // Most content is of the plain kind the quick reader takes; the rest, faults included, is
        // read by the library's parser, which gives the messages.
        return PlainYamlReader.TryRead(text) is { } root ? new YamlFile(name, root) : ParseWithLibrary(text, name);
    }

    /// <summary>
    /// Reads a small document with the library's parser on a worker, once a process. Animation files
    /// always go through that parser, and its first document in a fresh process costs far more than
    /// any later one (its tables, its code met for the first time): paid here, beside the first
    /// load's reading and parsing, rather than in the middle of it.
    /// </summary>
    internal static void WarmUpLibraryParserInBackground()
    {
        if (Interlocked.Exchange(ref s_libraryWarmedUp, 1) == 0)
        {
            Task.Run(WarmUpLibraryParser);
        }
    }

    private static int s_libraryWarmedUp;

    private static void WarmUpLibraryParser()
    {
        const string Sample = "# warm-up\nlength: 0.3\nwrap: once\nclips:\n  0: a/b\ntracks:\n  \".\":\n    scale: { 0.0: 0.6, 0.3: 1 }\n    events:\n      - [0.1, 'A', Run]\n";
        var stream = new YamlStream();
        stream.Load(GuardedParserOf(Sample, "warm-up"));
    }

    // Apart, so that a load whose files are all plain never loads the library's parser and tree types.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static YamlFile ParseWithLibrary(string text, string name)
    {
        var parser = new GuardedParser(new Parser(new StringReader(text)), name);
        var stream = new YamlStream();
        try
        {
            stream.Load(parser);
        }
        catch (YamlException e)
        {
            throw new ContentException(name, (int)e.Start.Line, $"malformed YAML: {e.Message}");
        }
        catch (InvalidOperationException)
        {
            // The parser gives up without a position on some unclosed brackets.
            throw new ContentException(name, parser.LastLine, "malformed YAML: an unclosed bracket or brace, or a structure that ends too early");
        }
        catch (ArgumentException)
        {
            // A few odd structures ("- - : x") reach the document builder as events it does not take.
            throw new ContentException(name, parser.LastLine, "malformed YAML: a structure that cannot be read here");
        }

        if (stream.Documents.Count == 0)
        {
            throw new ContentException(name, 0, "the file is empty");
        }

        if (stream.Documents.Count > 1)
        {
            throw new ContentException(name, (int)stream.Documents[1].RootNode.Start.Line, "a content file holds one document ('---' starts a second)");
        }

        return new YamlFile(name, LibraryNodes.From(stream.Documents[0].RootNode));
    }

    /// <summary>A file made of nodes parsed piece by piece (see <see cref="SceneTextParser"/>).</summary>
    public static YamlFile FromRoot(string name, ContentNode root) => new(name, root);

    /// <summary>A fault at a node of this file.</summary>
    public ContentException Fault(ContentNode at, string fault) => new(Name, at.Line, fault);

    /// <summary>A node's line, 1-based.</summary>
    public static int LineOf(ContentNode node) => node.Line;
}
