using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Threading.Channels;
using Hookline.Engine.Core;

namespace Hookline.Engine.Analytics;

/// <summary>
/// A durable local outbox: events are appended as JSON lines to one file by a background writer fed
/// through a bounded queue. Adding never blocks on the file and never throws. When the file cannot be
/// written, one line goes to the log and events wait in memory (at most the capacity; beyond it the
/// oldest waiting events are dropped) while the writer retries with a growing pause. Dispose drains
/// the queue, waiting a bounded time.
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

    private readonly Channel<OutboxEvent> _queue;
    private readonly GameLog _log;
    private readonly int _batchSize;
    private readonly CancellationTokenSource _closing = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Task _writer;
    private int _dropped;
    private bool _disposed;

    /// <summary>Starts the writer for the outbox file at <paramref name="path"/>.</summary>
    public EventOutbox(string path, GameLog log, int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        Capacity = capacity;

        // The writer holds at most one batch out of the queue, so the two together stay within twice the capacity.
        _batchSize = Math.Min(capacity, 256);
        _queue = Channel.CreateBounded<OutboxEvent>(
            new BoundedChannelOptions(capacity) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true },
            _ => Interlocked.Increment(ref _dropped));
        _writer = Task.Run(RunAsync);
    }

    /// <summary>The outbox file.</summary>
    public string Path { get; }

    /// <summary>Events the queue holds before the oldest are dropped.</summary>
    public int Capacity { get; }

    /// <summary>Queues an event; after dispose it is ignored.</summary>
    public void Add(in OutboxEvent e) => _queue.Writer.TryWrite(e);

    /// <summary>Stops taking events, writes what is queued (waiting at most a few seconds) and stops the writer.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _queue.Writer.TryComplete();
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
                if (batch.Count == 0 && !await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
                {
                    return;
                }

                while (batch.Count < _batchSize && _queue.Reader.TryRead(out OutboxEvent e))
                {
                    batch.Add(e);
                }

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
        while (_queue.Reader.TryRead(out _))
        {
            lost++;
        }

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
