using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Hookline.Engine.Core;

namespace Hookline.Engine.Analytics;

/// <summary>
/// Delivers an outbox file over HTTP from a background task. It reads complete lines after the sent
/// mark (a small file beside the outbox holding the byte offset of the first unsent line), posts them as
/// <c>{"outbox": NAME, "events": [line, ...]}</c>, and moves the mark past them only when the server
/// answered 2xx; a failed try waits a pause that doubles up to the longest. Lines that are not JSON
/// objects (one torn by a crash) are stepped over with one log line. When enough has been sent the
/// outbox is cut down to its unsent lines. File access shares the outbox writer's gate; the request
/// itself runs outside it.
/// </summary>
internal sealed class OutboxSender : IDisposable
{
    // Far above a batch of events (each about 200 bytes); a longer line is no event of ours.
    private const int MaxBatchBytes = 256 * 1024;
    private const long CompactAfterBytes = 64 * 1024;

    private readonly string _path;
    private readonly string _markPath;
    private readonly string _name;
    private readonly object _gate;
    private readonly AnalyticsDelivery _delivery;
    private readonly GameLog _log;
    private readonly HttpClient _http;
    private readonly Channel<bool> _wake = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite });
    private readonly CancellationTokenSource _closing = new();
    private readonly Task _task;
    private volatile bool _draining;
    private bool _disposed;

    public OutboxSender(string path, object gate, AnalyticsDelivery delivery, GameLog log)
    {
        _path = path;
        _markPath = path + ".sent";
        _name = Path.GetFileNameWithoutExtension(path);
        _gate = gate;
        _delivery = delivery;
        _log = log;
        _http = new HttpClient { Timeout = delivery.RequestTimeout };
        _task = Task.Run(RunAsync);
    }

    /// <summary>New lines were appended: look again.</summary>
    public void Notify() => _wake.Writer.TryWrite(true);

    /// <summary>Sends what it can within the close timeout, then stops; what is left goes next run.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _draining = true;
        Notify();
        if (!_task.Wait(_delivery.CloseTimeout))
        {
            _closing.Cancel();
            _task.Wait(TimeSpan.FromSeconds(2));
        }

        _http.Dispose();
        _closing.Dispose();
    }

    private async Task RunAsync()
    {
        TimeSpan pause = _delivery.FirstRetry;
        bool failing = false;
        try
        {
            while (!_closing.IsCancellationRequested)
            {
                Batch? batch;
                string? error;
                try
                {
                    batch = ReadBatch();
                    error = null;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    batch = null;
                    error = e.Message;
                }

                if (batch is null && error is null)
                {
                    if (_draining || !await WaitForLinesAsync().ConfigureAwait(false))
                    {
                        return;
                    }

                    continue;
                }

                if (batch is not null)
                {
                    error = batch.Count == 0 ? null : await PostAsync(batch.Body).ConfigureAwait(false);
                    error ??= TryMarkSent(batch.End);
                }

                if (error is null)
                {
                    if (failing)
                    {
                        _log.Write($"analytics outbox {_path} is delivered again to {_delivery.Endpoint}");
                    }

                    failing = false;
                    pause = _delivery.FirstRetry;
                    continue;
                }

                if (!failing)
                {
                    failing = true;
                    _log.Write($"analytics outbox {_path} cannot be delivered to {_delivery.Endpoint} ({error}); the events stay in the outbox and are tried again");
                }

                if (_draining)
                {
                    return;
                }

                await PauseAsync(pause).ConfigureAwait(false);
                pause = pause * 2 < _delivery.LongestRetry ? pause * 2 : _delivery.LongestRetry;
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Nothing may escape onto the thread pool; the events wait in the outbox for the next run.
            _log.Write($"analytics delivery of {_path} stopped: {e.GetType().Name}: {e.Message}");
        }
        catch (OperationCanceledException)
        {
            // Closing.
        }
    }

    private async Task<bool> WaitForLinesAsync()
    {
        try
        {
            // Look again now and then even without news: another run may have appended to the file.
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
            timeout.CancelAfter(TimeSpan.FromSeconds(5));
            await _wake.Reader.ReadAsync(timeout.Token).ConfigureAwait(false);
            return true;
        }
        catch (OperationCanceledException)
        {
            return !_closing.IsCancellationRequested;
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
            // Closing; the loop sees it.
        }
    }

    private async Task<string?> PostAsync(byte[] body)
    {
        try
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
            using HttpResponseMessage response = await _http.PostAsync(_delivery.Endpoint, content, _closing.Token).ConfigureAwait(false);
            return response.IsSuccessStatusCode ? null : $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}";
        }
        catch (HttpRequestException e)
        {
            return e.Message;
        }
        catch (TaskCanceledException) when (!_closing.IsCancellationRequested)
        {
            return $"no answer within {_delivery.RequestTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s";
        }
        catch (IOException e)
        {
            return e.Message;
        }
    }

    /// <summary>The next batch after the sent mark, or null when nothing complete is waiting.</summary>
    private Batch? ReadBatch()
    {
        lock (_gate)
        {
            if (!File.Exists(_path))
            {
                return null;
            }

            using var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            long start = ReadMark();
            if (start > file.Length)
            {
                // The outbox was replaced behind the mark: send it all again; the ids drop the repeats.
                start = 0;
            }

            int length = (int)Math.Min(file.Length - start, MaxBatchBytes);
            if (length <= 0)
            {
                return null;
            }

            byte[] buffer = new byte[length];
            file.Position = start;
            file.ReadExactly(buffer);
            return Build(buffer, start);
        }
    }

    private Batch? Build(byte[] buffer, long start)
    {
        var body = new MemoryStream();
        body.Write(Encoding.UTF8.GetBytes("{\"outbox\":" + JsonSerializer.Serialize(_name) + ",\"events\":["));
        int count = 0;
        int skipped = 0;
        int lineStart = 0;
        int end = 0;
        for (int i = 0; i < buffer.Length && count < _delivery.BatchSize; i++)
        {
            if (buffer[i] != (byte)'\n')
            {
                continue;
            }

            ReadOnlySpan<byte> line = buffer.AsSpan(lineStart, i - lineStart);
            end = i + 1;
            lineStart = i + 1;
            if (line.IsEmpty)
            {
                continue;
            }

            if (!IsJsonObject(line))
            {
                skipped++;
                continue;
            }

            if (count > 0)
            {
                body.WriteByte((byte)',');
            }

            body.Write(line);
            count++;
        }

        if (end == 0)
        {
            if (buffer.Length == MaxBatchBytes)
            {
                // A "line" longer than any event: step over this much of it; the rest reads as a torn line.
                _log.Write($"analytics outbox {_path}: a line of more than {MaxBatchBytes} bytes is skipped");
                return new Batch([], start + buffer.Length, 0);
            }

            // Only a line still without its end: the writer finishes it (or starts anew after it).
            return null;
        }

        if (skipped > 0)
        {
            _log.Write($"analytics outbox {_path}: {skipped} unreadable lines are skipped");
        }

        body.Write("]}"u8);
        return new Batch(body.ToArray(), start + end, count);
    }

    private static bool IsJsonObject(ReadOnlySpan<byte> line)
    {
        try
        {
            var reader = new Utf8JsonReader(line, isFinalBlock: true, state: default);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }

            reader.Skip();
            return !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private long ReadMark()
    {
        try
        {
            return File.Exists(_markPath) && long.TryParse(File.ReadAllText(_markPath).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long mark) ? mark : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private string? TryMarkSent(long end)
    {
        try
        {
            MarkSent(end);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The server has the lines; they go again later and the ids drop the repeats.
            return e.Message;
        }
    }

    private void MarkSent(long end)
    {
        lock (_gate)
        {
            if (end >= CompactAfterBytes)
            {
                Compact(end);
                return;
            }

            WriteMark(end);
        }
    }

    /// <summary>
    /// Cuts the outbox down to its unsent lines. The mark goes to 0 before the file is replaced: a crash
    /// in between sends the old lines again, which the ids drop, and loses nothing.
    /// </summary>
    private void Compact(long end)
    {
        string temp = _path + ".compact";
        using (var source = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var target = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            source.Position = end;
            source.CopyTo(target);
            target.Flush(flushToDisk: true);
        }

        WriteMark(0);
        File.Move(temp, _path, overwrite: true);
    }

    private void WriteMark(long offset)
    {
        string temp = _markPath + ".new";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            file.Write(Encoding.ASCII.GetBytes(offset.ToString(CultureInfo.InvariantCulture)));
            file.Flush(flushToDisk: true);
        }

        File.Move(temp, _markPath, overwrite: true);
    }

    private sealed record Batch(byte[] Body, long End, int Count);
}
