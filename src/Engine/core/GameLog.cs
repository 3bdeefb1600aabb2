using System.Globalization;

namespace Hookline.Engine.Core;

/// <summary>
/// The engine log: plain text lines with no level or prefix, written to standard output and, when a
/// file is given, appended to it. Tests read <see cref="Lines"/> when capture is on.
/// </summary>
public sealed class GameLog : IDisposable
{
    private readonly List<string> _lines = [];
    private readonly bool _toStandardOutput;
    private StreamWriter? _file;

    /// <summary>Creates a log.</summary>
    /// <param name="toStandardOutput">Write each line to standard output.</param>
    /// <param name="capture">Keep every line in <see cref="Lines"/>.</param>
    public GameLog(bool toStandardOutput = true, bool capture = false)
    {
        _toStandardOutput = toStandardOutput;
        Capture = capture;
    }

    /// <summary>Whether lines are kept in <see cref="Lines"/>.</summary>
    public bool Capture { get; set; }

    /// <summary>The captured lines, oldest first.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Raised for every line written, on the writing thread.</summary>
    public event Action<string>? LineWritten;

    /// <summary>Also appends every later line to this file (created with its folder if needed).
    /// A file that cannot be opened is reported on the log and skipped.</summary>
    public void AppendToFile(string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            _file?.Dispose();
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Write($"log file {path} could not be opened: {e.Message}");
        }
    }

    /// <summary>Writes one line.</summary>
    public void Write(string line) => Write(line.AsSpan(), line);

    /// <summary>
    /// Writes one line from characters, making a string of them only to keep or hand it out: a line
    /// the game writes every frame (a climb's height) then costs nothing to the collector.
    /// </summary>
    public void Write(ReadOnlySpan<char> line) => Write(line, null);

    /// <summary>Writes a number as the invariant culture writes it, then <paramref name="text"/>, as one line.</summary>
    public void Write(float number, string text)
    {
        // The shortest text that reads back as the same number fits in 16 characters; a long text
        // goes the ordinary way rather than onto the stack.
        const int NumberChars = 16;
        const int LongestOnStack = 240;
        if (text.Length > LongestOnStack)
        {
            Write(number.ToString(CultureInfo.InvariantCulture) + text);
            return;
        }

        Span<char> buffer = stackalloc char[NumberChars + LongestOnStack];
        if (!number.TryFormat(buffer, out int length, default, CultureInfo.InvariantCulture))
        {
            Write(number.ToString(CultureInfo.InvariantCulture) + text);
            return;
        }

        text.CopyTo(buffer[length..]);
        Write(buffer[..(length + text.Length)], null);
    }

    private void Write(ReadOnlySpan<char> line, string? text)
    {
        lock (_lines)
        {
            if (Capture)
            {
                text ??= line.ToString();
                _lines.Add(text);
            }

            if (_toStandardOutput)
            {
#pragma warning disable RS0030 // the log is the one place that writes to standard output
                Console.Out.WriteLine(line);
#pragma warning restore RS0030
            }

            try
            {
                _file?.WriteLine(line);
            }
            catch (IOException)
            {
                _file = null;
            }
        }

        if (LineWritten is { } handlers)
        {
            handlers(text ?? line.ToString());
        }
    }

    /// <summary>Forgets the captured lines.</summary>
    public void Clear()
    {
        lock (_lines)
        {
            _lines.Clear();
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
