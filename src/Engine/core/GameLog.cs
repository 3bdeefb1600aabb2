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
    public void Write(string line)
    {
        lock (_lines)
        {
            if (Capture)
            {
                _lines.Add(line);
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

        LineWritten?.Invoke(line);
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
