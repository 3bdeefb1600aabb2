using System.Text;

namespace Hookline.Engine.Core;

/// <summary>
/// Writes the log's lines to a file from a thread of its own, so a line costs the frame only a copy
/// into a buffer. The file rotates: when it would pass <see cref="MaxFileBytes"/> it becomes
/// NAME.1 (replacing the older one) and a fresh file starts, so the log never takes more than
/// two files. <see cref="Flush"/> writes everything buffered before it returns; the program calls it
/// on exit, normal or not.
/// </summary>
public sealed class LogFileWriter : IDisposable
{
    /// <summary>The size at which the file rotates, by default.</summary>
    public const long DefaultMaxFileBytes = 5L * 1024 * 1024;

    // The writer wakes this often even when no one signals it, so lines reach the file within it.
    private const int WakeMilliseconds = 200;

    // A burst larger than this wakes the writer at once instead of waiting for its next round.
    private const int WakeChars = 64 * 1024;

    // Lines beyond this many buffered characters are dropped (and counted) rather than growing
    // memory without bound while the disk does not take them.
    private const int MaxBufferedChars = 8 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _thread;
    private readonly Encoding _encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
    private char[] _filling = new char[16 * 1024];
    private int _filled;
    private char[] _draining = new char[16 * 1024];
    private long _dropped;
    private long _appended;
    private long _written;
    private bool _stopping;
    private FileStream? _file;
    private long _fileBytes;

    private LogFileWriter(string path, long maxFileBytes)
    {
        Path = path;
        MaxFileBytes = maxFileBytes;
        _thread = new Thread(Drain) { IsBackground = true, Name = "log writer" };
    }

    /// <summary>The file written to.</summary>
    public string Path { get; }

    /// <summary>The size at which the file rotates.</summary>
    public long MaxFileBytes { get; }

    /// <summary>Opens (or creates, with its folder) the file for appending and starts the writer.</summary>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public static LogFileWriter Open(string path, long maxFileBytes = DefaultMaxFileBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFileBytes, 1024L);
        var writer = new LogFileWriter(System.IO.Path.GetFullPath(path), maxFileBytes);
        string? folder = System.IO.Path.GetDirectoryName(writer.Path);
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        writer.OpenFile();
        writer._thread.Start();
        return writer;
    }

    /// <summary>Queues one line (a line end is added). Never blocks on the disk.</summary>
    public void Append(ReadOnlySpan<char> line)
    {
        bool wake;
        lock (_gate)
        {
            int needed = line.Length + 1;
            if (_stopping || _filled + needed > MaxBufferedChars)
            {
                _dropped++;
                return;
            }

            if (_filled + needed > _filling.Length)
            {
                Array.Resize(ref _filling, System.Math.Min(MaxBufferedChars, System.Math.Max(_filling.Length * 2, _filled + needed)));
            }

            line.CopyTo(_filling.AsSpan(_filled));
            _filled += line.Length;
            _filling[_filled++] = '\n';
            _appended++;
            wake = _filled >= WakeChars;
        }

        if (wake)
        {
            _wake.Set();
        }
    }

    /// <summary>Returns once every line queued before the call is in the file (or the file failed).</summary>
    public void Flush()
    {
        long target;
        lock (_gate)
        {
            target = _appended;
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Volatile.Read(ref _written) < target && _thread.IsAlive && clock.ElapsedMilliseconds < 5_000)
        {
            _wake.Set();
            Thread.Yield();
        }
    }

    /// <summary>Writes what is queued, stops the writer and closes the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping)
            {
                return;
            }

            _stopping = true;
        }

        _wake.Set();

        // A writer stuck on a dead disk keeps its event: disposing it under the thread would crash it.
        if (_thread.Join(TimeSpan.FromSeconds(5)))
        {
            _wake.Dispose();
        }
    }

    private void Drain()
    {
        while (true)
        {
            _wake.WaitOne(WakeMilliseconds);
            bool stopping = WriteQueued();
            if (stopping)
            {
                _file?.Dispose();
                _file = null;
                return;
            }
        }
    }

    // Swaps the buffers under the lock and writes the full one outside it.
    private bool WriteQueued()
    {
        int count;
        long appended;
        long dropped;
        bool stopping;
        lock (_gate)
        {
            (_filling, _draining) = (_draining, _filling);
            count = _filled;
            _filled = 0;
            appended = _appended;
            dropped = _dropped;
            _dropped = 0;
            stopping = _stopping;
        }

        if (dropped > 0)
        {
            WriteText($"{dropped} log lines were dropped: the log file did not keep up\n".AsSpan());
        }

        WriteText(_draining.AsSpan(0, count));
        try
        {
            _file?.Flush();
        }
        catch (IOException)
        {
            CloseFile();
        }

        Volatile.Write(ref _written, appended);
        return stopping;
    }

    private void WriteText(ReadOnlySpan<char> text)
    {
        while (!text.IsEmpty && _file is not null)
        {
            // Rotate at a line end: the part that still fits goes to this file, the rest to the next.
            long room = MaxFileBytes - _fileBytes;
            int take = text.Length;
            int bytes = _encoding.GetByteCount(text);
            if (bytes > room)
            {
                take = FittingLines(text, room);
                if (take == 0 && _fileBytes > 0)
                {
                    Rotate();
                    continue;
                }

                if (take == 0)
                {
                    // A line longer than a whole file goes into a fresh file alone.
                    int lineEnd = text.IndexOf('\n');
                    take = lineEnd < 0 ? text.Length : lineEnd + 1;
                }

                bytes = _encoding.GetByteCount(text[..take]);
            }

            WriteBytes(text[..take], bytes);
            text = text[take..];
        }
    }

    private int FittingLines(ReadOnlySpan<char> text, long room)
    {
        int end = 0;
        long bytes = 0;
        while (end < text.Length)
        {
            int lineEnd = text[end..].IndexOf('\n');
            int next = lineEnd < 0 ? text.Length : end + lineEnd + 1;
            bytes += _encoding.GetByteCount(text[end..next]);
            if (bytes > room)
            {
                break;
            }

            end = next;
        }

        return end;
    }

    private void WriteBytes(ReadOnlySpan<char> text, int byteCount)
    {
        byte[] rented = System.Buffers.ArrayPool<byte>.Shared.Rent(byteCount);
        try
        {
            int written = _encoding.GetBytes(text, rented);
            _file!.Write(rented, 0, written);
            _fileBytes += written;
        }
        catch (IOException)
        {
            CloseFile();
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private void Rotate()
    {
        CloseFile();
        try
        {
            File.Move(Path, Path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the move the file would only grow: start it afresh instead.
            TryTruncate();
        }

        try
        {
            OpenFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
        }
    }

    private void TryTruncate()
    {
        try
        {
            File.WriteAllBytes(Path, []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the writer stops writing when the file cannot be opened.
        }
    }

    private void OpenFile()
    {
        _file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _fileBytes = _file.Length;
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // The file is gone either way.
        }

        _file = null;
    }
}
