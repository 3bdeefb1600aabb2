using System.Globalization;

namespace Hookline.Engine.Core;

/// <summary>
/// The engine log: plain text lines with no level or prefix, written to standard output when asked
/// and, when a file is given, appended to it by a background writer (the file rotates, see
/// <see cref="LogFileWriter"/>). <see cref="Warn"/> lines are meant for the person at the terminal
/// too and also go to standard error. Tests read <see cref="Lines"/> when capture is on.
/// </summary>
public sealed class GameLog : IDisposable
{
    private readonly List<string> _lines = [];
    private readonly bool _toStandardOutput;
    private LogFileWriter? _file;
    private EventHandler? _onProcessExit;
    private UnhandledExceptionEventHandler? _onCrash;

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

    /// <summary>Also appends every later line to this file (created with its folder if needed),
    /// rotating it at <paramref name="maxFileBytes"/>. Lines still queued are written when the
    /// process exits, also after an unhandled exception. A file that cannot be opened is reported
    /// on the log and skipped.</summary>
    public void AppendToFile(string path, long maxFileBytes = LogFileWriter.DefaultMaxFileBytes)
    {
        LogFileWriter? previous;
        lock (_lines)
        {
            previous = _file;
            _file = null;
        }

        previous?.Dispose();
        try
        {
            LogFileWriter file = LogFileWriter.Open(path, maxFileBytes);
            lock (_lines)
            {
                _file = file;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Warn($"log file {path} could not be opened: {e.Message}");
            return;
        }

        if (_onProcessExit is null)
        {
            _onProcessExit = (_, _) => Dispose();
            _onCrash = (_, _) => Flush();
            AppDomain.CurrentDomain.ProcessExit += _onProcessExit;
            AppDomain.CurrentDomain.UnhandledException += _onCrash;
        }
    }

    /// <summary>Writes one line to the log and to standard error: a warning or an error that the
    /// person running the game should see, not only the log file.</summary>
    public void Warn(string line)
    {
        Write(line.AsSpan(), line);
#pragma warning disable RS0030 // warnings are the one kind of line meant for the terminal
        Console.Error.WriteLine(line);
#pragma warning restore RS0030
    }

    /// <summary>Returns once every line written so far is in the log file.</summary>
    public void Flush()
    {
        LogFileWriter? file;
        lock (_lines)
        {
            file = _file;
        }

        file?.Flush();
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

            _file?.Append(line);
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

    /// <summary>Writes what is queued for the file and closes it.</summary>
    public void Dispose()
    {
        LogFileWriter? file;
        lock (_lines)
        {
            file = _file;
            _file = null;
        }

        file?.Dispose();
        if (_onProcessExit is not null)
        {
            AppDomain.CurrentDomain.ProcessExit -= _onProcessExit;
            AppDomain.CurrentDomain.UnhandledException -= _onCrash;
            _onProcessExit = null;
            _onCrash = null;
        }
    }
}
