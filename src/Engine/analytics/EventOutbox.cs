using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Hookline.Engine.Core;

namespace Hookline.Engine.Analytics;

/// <summary>
/// A durable local outbox: events are appended as JSON lines to one file by a background writer fed
/// through a ring made at its full size (<see cref="EventRing"/>). Adding never blocks on the file or
/// the writer, never allocates and never throws. The writer wakes by itself every
/// <see cref="DrainPeriod"/> and writes what has come in, so a send costs no wake-up. When the file
/// cannot be written, one line goes to the log and events wait in memory (at most the capacity; beyond
/// it the oldest waiting events are dropped) while the writer retries with a growing pause. With
/// delivery started, a sender posts the file's lines to the endpoint; without it the file keeps at most
/// <see cref="MaxStored"/> events, dropping the oldest with one log line. Dispose drains the ring,
/// waiting a bounded time, then lets the sender finish.
/// </summary>
internal sealed class EventOutbox : IDisposable
{
    /// <summary>How long written events may wait in memory before the writer looks for them.</summary>
    public static readonly TimeSpan DrainPeriod = TimeSpan.FromMilliseconds(50);

    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(5);
    private static readonly JsonWriterOptions JsonOptions = new()
    {
        // The lines are read as data, never embedded in a page: keep '+' in offsets and non-ASCII text readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly EventRing _ring;
    private readonly GameLog _log;
    private readonly int _batchSize;
    private readonly OutboxEvent[] _batch;
    private readonly OutboxParameter[] _batchParameters;
    private readonly ManualResetEventSlim _closing = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _json;
    private readonly Thread _writer;
    // The file is shared by the writer (appends, cut-backs, trimming) and the sender (reads, compaction).
    private readonly object _gate = new();
    private volatile OutboxSender? _sender;
    private long _storedLines = -1;
    private bool _reportedTrim;
    private int _dropped;
    private bool _disposed;

    /// <summary>Starts the writer for the outbox file at <paramref name="path"/>.</summary>
    /// <param name="path">The outbox file.</param>
    /// <param name="log">Where trouble with the file is reported.</param>
    /// <param name="capacity">Events held in memory; beyond it the oldest are dropped.</param>
    /// <param name="maxStored">Events the file keeps while nothing delivers it.</param>
    /// <param name="withParameters">Whether events carry parameters (app events do).</param>
    public EventOutbox(string path, GameLog log, int capacity, int maxStored, bool withParameters)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxStored, 1);
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        Capacity = capacity;
        MaxStored = maxStored;

        // The writer holds at most one batch out of the ring, so the two together stay within twice the capacity.
        _batchSize = Math.Min(capacity, 256);
        _batch = new OutboxEvent[_batchSize];
        _batchParameters = withParameters ? new OutboxParameter[_batchSize * EventRing.InlineParameters] : [];
        _ring = new EventRing(capacity, withParameters);
        _json = new Utf8JsonWriter(_buffer, JsonOptions);
        _writer = new Thread(Run) { IsBackground = true, Name = "analytics outbox" };
        _writer.Start();
    }

    /// <summary>The outbox file.</summary>
    public string Path { get; }

    /// <summary>Events the ring holds before the oldest are dropped.</summary>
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

    /// <summary>Queues an event with its inline parameters; after dispose it is ignored.</summary>
    public void Add(in OutboxEvent e, ReadOnlySpan<OutboxParameter> parameters)
    {
        if (_ring.TryAdd(e, parameters, out bool droppedOldest) && droppedOldest)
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
        _ring.Complete();
        _closing.Set();
        if (_writer.Join(DrainTimeout))
        {
            _closing.Dispose();
            _json.Dispose();
        }
        else
        {
            // The writer is stuck on the disk; it still uses the signal, so leave that to the collector.
            _log.Write($"analytics outbox {Path} was still being written on exit; events not yet written are lost");
        }

        _sender?.Dispose();
    }

    private void Run()
    {
        int held = 0;
        TimeSpan pause = FirstRetry;
        bool failing = false;
        try
        {
            while (true)
            {
                // Read before taking: everything added before the ring was completed is then in view.
                bool completed = _ring.IsCompleted;
                held += _ring.TakeBatch(_batch, _batchParameters, held, _batchSize - held);
                if (held == 0)
                {
                    if (completed)
                    {
                        return;
                    }

                    _closing.Wait(DrainPeriod);
                    continue;
                }

                string? error = TryAppend(held);
                if (error is null)
                {
                    ForgetBatch(held);
                    held = 0;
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

                if (_closing.IsSet)
                {
                    ReportLost(held);
                    return;
                }

                // Closing cuts the pause short: try once more at once, then give up.
                _closing.Wait(pause);
                pause = pause * 2 < LongestRetry ? pause * 2 : LongestRetry;
            }
        }
        catch (Exception e)
        {
            // Nothing may escape the writer's thread; the game goes on without its outbox.
            _log.Write($"analytics outbox {Path} stopped: {e.GetType().Name}: {e.Message}");
        }
    }

    // The batch's copies would keep the callers' parameter values alive until overwritten.
    private void ForgetBatch(int count)
    {
        Array.Clear(_batch, 0, count);
        Array.Clear(_batchParameters, 0, Math.Min(_batchParameters.Length, count * EventRing.InlineParameters));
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

    private void ReportLost(int inHand)
    {
        int lost = inHand + Interlocked.Exchange(ref _dropped, 0);
        lost += _ring.Clear();

        _log.Write($"{lost} analytics events could not be written to {Path} and are lost");
    }

    /// <summary>Appends the first <paramref name="count"/> events of the batch as whole lines; on failure the
    /// file is cut back to where it was.</summary>
    /// <returns>Null when written, else what went wrong.</returns>
    private string? TryAppend(int count)
    {
        _buffer.ResetWrittenCount();
        for (int i = 0; i < count; i++)
        {
            ref readonly OutboxEvent e = ref _batch[i];
            _json.Reset(_buffer);
            OutboxLine.Write(_json, e, ParametersOf(e, i));
            _json.Flush();
            _buffer.Write("\n"u8);
        }

        string? error;
        lock (_gate)
        {
            error = AppendLocked();
        }

        if (error is null)
        {
            AfterAppend(count);
        }

        return error;
    }

    private ReadOnlySpan<OutboxParameter> ParametersOf(in OutboxEvent e, int index)
    {
        if (e.LongParameters is not null)
        {
            return e.LongParameters;
        }

        return e.ParameterCount == 0 ? [] : _batchParameters.AsSpan(index * EventRing.InlineParameters, e.ParameterCount);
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
