using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Hookline.Engine.Core;

namespace Hookline.Engine.Analytics;

/// <summary>
/// A durable local outbox: events are appended as JSON lines to one file by a background writer fed
/// through a bounded queue. Adding never blocks on the file and never throws. When the file cannot be
/// written, one line goes to the log and events wait in memory (at most the capacity; beyond it the
/// oldest waiting events are dropped) while the writer retries with a growing pause. With delivery
/// started, a sender posts the file's lines to the endpoint; without it the file keeps at most
/// <see cref="MaxStored"/> events, dropping the oldest with one log line. Dispose drains the queue,
/// waiting a bounded time, then lets the sender finish.
/// </summary>
internal sealed class EventOutbox : IDisposable
{
    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(5);
    private static readonly JsonWriterOptions JsonOptions = new()
    {
        // The lines are read as data, never embedded in a page: keep '+' in offsets and non-ASCII text readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly EventQueue _queue;
    private readonly GameLog _log;
    private readonly int _batchSize;
    private readonly CancellationTokenSource _closing = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Task _writer;
    // The file is shared by the writer (appends, cut-backs, trimming) and the sender (reads, compaction).
    private readonly object _gate = new();
    private volatile OutboxSender? _sender;
    private long _storedLines = -1;
    private bool _reportedTrim;
    private int _dropped;
    private bool _disposed;

    /// <summary>Starts the writer for the outbox file at <paramref name="path"/>.</summary>
    public EventOutbox(string path, GameLog log, int capacity, int maxStored)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxStored, 1);
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        Capacity = capacity;
        MaxStored = maxStored;

        // The writer holds at most one batch out of the queue, so the two together stay within twice the capacity.
        _batchSize = Math.Min(capacity, 256);
        _queue = new EventQueue(capacity);
        _writer = Task.Run(RunAsync);
    }

    /// <summary>The outbox file.</summary>
    public string Path { get; }

    /// <summary>Events the queue holds before the oldest are dropped.</summary>
    public int Capacity { get; }

    /// <summary>Events the file keeps while nothing delivers it; beyond it the oldest are dropped.</summary>
    public int MaxStored { get; }

    /// <summary>Starts delivering the file's lines to an endpoint. Once only.</summary>
    public void StartDelivery(AnalyticsDelivery delivery)
    {
        if (_sender is not null || _disposed)
        {
            throw new InvalidOperationException($"delivery of {Path} has already been started or the outbox is closed");
        }

        _sender = new OutboxSender(Path, _gate, delivery, _log);
    }

    /// <summary>Queues an event; after dispose it is ignored.</summary>
    public void Add(in OutboxEvent e)
    {
        if (_queue.TryAdd(e, out bool droppedOldest) && droppedOldest)
        {
            Interlocked.Increment(ref _dropped);
        }
    }

    /// <summary>Stops taking events, writes what is queued (waiting at most a few seconds) and stops the writer.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _queue.Complete();
        _closing.Cancel();
        if (_writer.Wait(DrainTimeout))
        {
            _closing.Dispose();
        }
        else
        {
            // The writer is stuck on the disk; it still holds the token, so leave that to the collector.
            _log.Write($"analytics outbox {Path} was still being written on exit; events not yet written are lost");
        }

        _sender?.Dispose();
    }

    private async Task RunAsync()
    {
        var batch = new List<OutboxEvent>(_batchSize);
        TimeSpan pause = FirstRetry;
        bool failing = false;
        try
        {
            while (true)
            {
                if (batch.Count == 0 && !await _queue.WaitAsync().ConfigureAwait(false))
                {
                    return;
                }

                _queue.TakeBatch(batch, _batchSize - batch.Count);

                string? error = TryAppend(batch);
                if (error is null)
                {
                    batch.Clear();
                    pause = FirstRetry;
                    ReportRecovery(failing);
                    failing = false;
                    continue;
                }

                if (!failing)
                {
                    failing = true;
                    _log.Write($"analytics outbox {Path} cannot be written ({error}); events are kept in memory (up to {Capacity}) and written when it can be");
                }

                if (_closing.IsCancellationRequested)
                {
                    ReportLost(batch.Count);
                    return;
                }

                await PauseAsync(pause).ConfigureAwait(false);
                pause = pause * 2 < LongestRetry ? pause * 2 : LongestRetry;
            }
        }
        catch (Exception e)
        {
            // Nothing may escape onto the thread pool; the game goes on without its outbox.
            _log.Write($"analytics outbox {Path} stopped: {e.GetType().Name}: {e.Message}");
        }
    }

    private void ReportRecovery(bool wasFailing)
    {
        int dropped = Interlocked.Exchange(ref _dropped, 0);
        if (wasFailing)
        {
            _log.Write($"analytics outbox {Path} is written again");
        }

        if (dropped > 0)
        {
            _log.Write($"{dropped} analytics events were dropped from the queue of {Path}: more than {Capacity} were waiting");
        }
    }

    private async Task PauseAsync(TimeSpan pause)
    {
        try
        {
            await Task.Delay(pause, _closing.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Closing: try once more at once, then give up.
        }
    }

    private void ReportLost(int inHand)
    {
        int lost = inHand + Interlocked.Exchange(ref _dropped, 0);
        lost += _queue.Clear();

        _log.Write($"{lost} analytics events could not be written to {Path} and are lost");
    }

    /// <summary>Appends the batch as whole lines; on failure the file is cut back to where it was.</summary>
    /// <returns>Null when written, else what went wrong.</returns>
    private string? TryAppend(List<OutboxEvent> batch)
    {
        _buffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(_buffer, JsonOptions))
        {
            foreach (OutboxEvent e in batch)
            {
                OutboxLine.Write(json, e);
                json.Flush();
                json.Reset();
                _buffer.Write("\n"u8);
            }
        }

        string? error;
        lock (_gate)
        {
            error = AppendLocked();
        }

        if (error is null)
        {
            AfterAppend(batch.Count);
        }

        return error;
    }

    private string? AppendLocked()
    {
        FileStream? file = null;
        long start = -1;
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            file = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            start = file.Length;
            if (start > 0)
            {
                // A line cut short by a crash must not swallow the first new line.
                file.Position = start - 1;
                if (file.ReadByte() != '\n')
                {
                    file.WriteByte((byte)'\n');
                }
            }

            file.Write(_buffer.WrittenSpan);
            file.Flush(flushToDisk: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            CutBack(file, start);
            return e.Message;
        }
        finally
        {
            file?.Dispose();
        }
    }

    private void AfterAppend(int lines)
    {
        OutboxSender? sender = _sender;
        if (sender is not null)
        {
            sender.Notify();
            return;
        }

        try
        {
            lock (_gate)
            {
                TrimLocked(lines);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"analytics outbox {Path} could not be cut down to its newest {MaxStored} events: {e.Message}");
        }
    }

    /// <summary>Keeps the file within <see cref="MaxStored"/> events while nothing delivers it, cutting it a
    /// tenth below so that it is not rewritten at every append.</summary>
    private void TrimLocked(int appended)
    {
        if (_storedLines < 0)
        {
            _storedLines = CountLines();
        }
        else
        {
            _storedLines += appended;
        }

        if (_storedLines <= MaxStored)
        {
            return;
        }

        string[] lines = File.ReadAllLines(Path);
        int keep = Math.Max(1, MaxStored - (MaxStored / 10));
        int from = Math.Max(0, lines.Length - keep);
        string temp = Path + ".trim";
        File.WriteAllLines(temp, lines[from..]);
        File.Move(temp, Path, overwrite: true);

        // A sent mark from a run that delivered no longer points into this file.
        File.Delete(Path + ".sent");
        _storedLines = lines.Length - from;
        if (!_reportedTrim)
        {
            _reportedTrim = true;
            _log.Write($"analytics outbox {Path} holds more than {MaxStored} events and no endpoint delivers them; the oldest are dropped");
        }
    }

    private long CountLines()
    {
        long count = 0;
        foreach (string line in File.ReadLines(Path))
        {
            if (line.Length > 0)
            {
                count++;
            }
        }

        return count;
    }

    private static void CutBack(FileStream? file, long length)
    {
        if (file is null || length < 0)
        {
            return;
        }

        try
        {
            file.SetLength(length);
        }
        catch (IOException)
        {
            // The file refuses even that; the reader skips a torn line.
        }
    }
}
