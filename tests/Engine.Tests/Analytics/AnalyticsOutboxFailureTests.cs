/*
 * Checks what the analytics clients do while their outbox cannot be written. Two tests wait until
 * the log tells of the failure, send more events, remove the blocking file and dispose the client,
 * whose last write must then succeed. The third leaves the block in place and looks for the count
 * of lost events. A test that waits has to call WatchForFailure before it makes the client, or the
 * log line could come before anyone listens.
 */
using System.Text.Json;
using Hookline.Engine.Analytics;
using Hookline.Engine.Core;
using Hookline.Engine.Tests.Storage;

namespace Hookline.Engine.Tests.Analytics;

/// <summary>
/// The outbox's folder is blocked by a plain file of the same name, so nothing can be created in it
/// (permissions would not stop a test run as root).
/// </summary>
public sealed class AnalyticsOutboxFailureTests : IDisposable
{
    /// <summary>
    /// An upper bound for slow machines; a wait ends as soon as the failure is logged.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempFolder _folder = new();
    private readonly GameLog _log = new(toStandardOutput: false, capture: true);
    private readonly string _blocked;

    public AnalyticsOutboxFailureTests()
    {
        _blocked = _folder.File("data");
        File.WriteAllText(_blocked, "a file where the data folder should be");
    }

    private string OutboxPath => Path.Combine(_blocked, "events.jsonl");

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void UnwritableOutbox_GivesOneLogLine_KeepsEventsInMemory_AndWritesThemOnceItCan()
    {
        using ManualResetEventSlim failed = WatchForFailure();
        var client = new DesignEventsClient(OutboxPath, _log);
        client.Initialise();
        client.SendDesignEvent("Event:0", 0);
        // Once this returns, the writer has failed at least once, so the events below are sent
        // while the outbox is known to be blocked.
        Assert.True(failed.Wait(Patience), "the writer never reported the blocked outbox");
        for (int i = 1; i < 10; i++)
        {
            client.SendDesignEvent($"Event:{i}", i);
            client.SendProgressionEvent(LevelProgress.Started, $"Level {i}");
        }

        // The failure lasts through many sends but must be logged once, not once for each event or
        // attempt.
        Assert.Single(_log.Lines, l => l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Contains(_blocked, _log.Lines[0], StringComparison.Ordinal);

        // With the file gone the folder still does not exist, so the client has to create it
        // during Dispose.
        File.Delete(_blocked);
        client.Dispose();

        List<JsonElement> lines = Outbox.Read(OutboxPath);
        // One initialised, ten design and nine progression events make 20. "Level 1" is at index
        // 3, after initialised, Event:0 and Event:1.
        Assert.Equal(20, lines.Count);
        Assert.Equal("initialised", lines[0].Text("kind"));
        Assert.Equal(
            Enumerable.Range(0, 10).Select(i => $"Event:{i}"),
            lines.Where(l => l.Text("kind") == "design").Select(l => l.Text("path")));
        Assert.Equal("Level 1", lines[3].Text("name"));
        Assert.Contains(_log.Lines, l => l.Contains("written again", StringComparison.Ordinal));
    }

    [Fact]
    public void UnwritableOutbox_HoldsABoundedQueue_KeepingTheNewestEventsInOrder()
    {
        const int capacity = 4;
        using ManualResetEventSlim failed = WatchForFailure();
        var client = new AppEventsClient(OutboxPath, _log, capacity: capacity);
        client.SendAppEvent("Event:0");
        Assert.True(failed.Wait(Patience), "the writer never reported the blocked outbox");
        for (int i = 1; i < 50; i++)
        {
            client.SendAppEvent($"Event:{i}");
        }

        File.Delete(_blocked);
        client.Dispose();

        int[] written = Outbox.Read(OutboxPath)
            .Select(l => int.Parse(l.Text("name")["Event:".Length..], System.Globalization.CultureInfo.InvariantCulture))
            .ToArray();
        // From 4 to 8 events: the four the queue holds, and at most as many again that had left it
        // without being written.
        Assert.InRange(written.Length, capacity, 2 * capacity);
        Assert.Equal(written.Order(), written);
        // Of Event:0 to Event:49 the last four must survive, since a full queue gives up its
        // oldest.
        Assert.Equal([46, 47, 48, 49], written[^capacity..]);
        Assert.Contains(_log.Lines, l => l.Contains("dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void OutboxStillUnwritableOnDispose_ReportsTheLostEvents_WithoutThrowing()
    {
        var client = new DesignEventsClient(OutboxPath, _log);
        client.SendDesignEvent("GameLaunched");
        client.SendProgressionEvent(LevelProgress.Completed, "Level 2");
        client.Dispose();

        Assert.Equal("a file where the data folder should be", File.ReadAllText(_blocked));
        // The line starts with the exact count: one design and one progression event, with no
        // initialised event because Initialise is not called.
        Assert.Contains(_log.Lines, l => l.StartsWith("2 analytics events could not be written", StringComparison.Ordinal));
    }

    private ManualResetEventSlim WatchForFailure()
    {
        var failed = new ManualResetEventSlim();
        // The handler may run on the writer's thread, so it only sets an event that the test
        // thread waits on.
        _log.LineWritten += line =>
        {
            if (line.Contains("cannot be written", StringComparison.Ordinal))
            {
                failed.Set();
            }
        };
        return failed;
    }
}
