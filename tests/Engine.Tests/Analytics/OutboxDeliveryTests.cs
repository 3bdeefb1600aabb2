/*
 * Sends design events through a DesignEventsClient into an outbox file and on to a TestCollector
 * whose rule makes requests fail, then compares what arrived with what was sent. A run is one
 * client's lifetime: leaving its using block ends it, and the next client on the same path picks
 * up what was left. Client builds a delivering client with short retry waits, while tests of the
 * file alone construct one directly and give it no endpoint. Names are sorted before comparison,
 * so arrival order is not checked.
 */
using Hookline.Engine.Analytics;
using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Analytics;

/// <summary>The outbox delivered over HTTP to a real local collector that misbehaves, across restarts.</summary>
public sealed class OutboxDeliveryTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 12, 23, 8, 30, 0, TimeSpan.FromHours(1));

    private readonly string _folder = Directory.CreateTempSubdirectory("hookline-delivery-").FullName;
    private readonly GameLog _log = new(toStandardOutput: false, capture: true);

    /// <summary>
    /// Clients within one test share this path, which is how a later run finds an earlier run's
    /// undelivered lines.
    /// </summary>
    private string OutboxPath => Path.Combine(_folder, DesignEventsClient.OutboxFileName);

    [Fact]
    public void EveryEventArrives_ThroughRefusalsAndConnectionsDroppedMidBatch_EachUnderOneId()
    {
        // Every third request refused, every fifth dropped half-way, every seventh taken but never answered.
        using var collector = new TestCollector(n => n % 3 == 0 ? CollectorAnswer.Refuse
            : n % 5 == 0 ? CollectorAnswer.DieMidBatch
            : n % 7 == 0 ? CollectorAnswer.TakeThenDie
            : CollectorAnswer.Accept);
        using (DesignEventsClient client = Client(collector.Address))
        {
            for (int i = 0; i < 600; i++)
            {
                client.SendDesignEvent("e" + i, i);
            }

            // Waiting inside the using block keeps the client alive and sending until the last
            // event is in.
            Assert.True(collector.WaitFor(600, TimeSpan.FromSeconds(30)), $"{collector.Events.Count} of 600 arrived in {collector.Requests} requests");
        }

        Assert.Equal(Expected(600), Sorted(collector.Events.Values));
        Assert.Equal(0, collector.Conflicts);
        // Request 7 is the first to be taken without an answer, as it divides by neither 3 nor 5.
        // Its ids are already stored, so sending them again counts as repeats.
        Assert.True(collector.Repeats > 0, "a batch taken but not answered is sent again");
        Assert.All(collector.Outboxes, o => Assert.Equal("design-events", o));
        Assert.Contains(_log.Lines, l => l.Contains("cannot be delivered", StringComparison.Ordinal));

        // Sent lines are not kept: the outbox was cut down as it went.
        Assert.True(new FileInfo(OutboxPath).Length < 64 * 1024);
    }

    [Fact]
    public void EventsOfARunThatCouldNotDeliver_ArriveWithTheNextRunsOwn()
    {
        var down = new Uri($"http://127.0.0.1:{TestCollector.FreePort()}/events/");
        using (DesignEventsClient first = Client(down))
        {
            for (int i = 0; i < 40; i++)
            {
                first.SendDesignEvent("e" + i);
            }
        }

        // The file holds 41 lines here: the 40 undelivered events and the client's start mark,
        // which is subtracted.
        Assert.Equal(40, File.ReadAllLines(OutboxPath).Length - 1);

        using var collector = new TestCollector();
        using (DesignEventsClient second = Client(collector.Address))
        {
            for (int i = 40; i < 50; i++)
            {
                second.SendDesignEvent("e" + i);
            }

            Assert.True(collector.WaitFor(50, TimeSpan.FromSeconds(20)), $"{collector.Events.Count} of 50 arrived");
        }

        Assert.Equal(Expected(50), Sorted(collector.Events.Values));
    }

    [Fact]
    public void ARunEndingMidDelivery_LeavesTheRestForTheNextRun_AndNothingIsLost()
    {
        // The collector takes two batches and then dies for good while the run goes on.
        int taken = 0;
        var collector = new TestCollector(_ => Interlocked.Increment(ref taken) <= 2 ? CollectorAnswer.Accept : CollectorAnswer.DieMidBatch);
        var arrived = new Dictionary<string, string>();
        using (DesignEventsClient first = Client(collector.Address, batch: 10))
        {
            for (int i = 0; i < 100; i++)
            {
                first.SendDesignEvent("e" + i);
            }

            // Requests are served one at a time, so a count of 4 means both accepted batches are
            // already stored. At 10 lines a batch they bring at most 20 events.
            SpinWait.SpinUntil(() => collector.Requests >= 4, TimeSpan.FromSeconds(20));
            Assert.InRange(collector.Events.Count, 10, 30);
            foreach (KeyValuePair<string, string> e in collector.Events)
            {
                arrived[e.Key] = e.Value;
            }

            // Stopping the collector before the client is disposed makes the first run end with
            // nobody listening and its backlog still in the file.
            collector.Dispose();
        }

        using var revived = new TestCollector();
        // This client is given no events of its own; what arrives comes from the outbox.
        using (Client(revived.Address, batch: 10))
        {
            Assert.True(revived.WaitFor(100 - arrived.Count, TimeSpan.FromSeconds(20)));
        }

        foreach (KeyValuePair<string, string> e in revived.Events)
        {
            // Keyed by id, an event that reached both collectors counts once.
            arrived[e.Key] = e.Value;
        }

        Assert.Equal(Expected(100), Sorted(arrived.Values));
    }

    [Fact]
    public void WithoutAnEndpoint_NothingIsSent_AndTheOutboxKeepsTheNewestWithinItsCap()
    {
        using (var client = new DesignEventsClient(OutboxPath, _log, new ManualLocalClock(Start), maxStored: 20))
        {
            for (int i = 0; i < 50; i++)
            {
                client.SendDesignEvent("e" + i);
            }
        }

        List<string> paths = Outbox.Read(OutboxPath).ConvertAll(l => l.TryGetProperty("path", out var p) ? p.GetString()! : "");
        Assert.InRange(paths.Count, 10, 20);
        Assert.Equal("e49", paths[^1]);
        // At least 30 of the 50 lines must go to stay within 20, yet the log mentions it once.
        Assert.Single(_log.Lines, l => l.Contains("the oldest are dropped", StringComparison.Ordinal));
        Assert.False(File.Exists(OutboxPath + ".sent"));
    }

    [Fact]
    public void ALineTornByACrash_IsSteppedOver_AndTheLinesAroundItArrive()
    {
        using (var writer = new DesignEventsClient(OutboxPath, _log, new ManualLocalClock(Start)))
        {
            writer.SendDesignEvent("before");
        }

        // The fragment stops inside a string and has no line break, as a write cut short would.
        File.AppendAllText(OutboxPath, "{\"id\":\"torn\",\"kind\":\"des");
        using var collector = new TestCollector();
        using (DesignEventsClient client = Client(collector.Address))
        {
            client.SendDesignEvent("after");
            Assert.True(collector.WaitFor(2, TimeSpan.FromSeconds(20)));
        }

        Assert.Equal(["after", "before"], Sorted(collector.Events.Values));
        Assert.Single(_log.Lines, l => l.Contains("1 unreadable lines are skipped", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("ftp://example.org/x")]
    [InlineData("/relative/path")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    public void AnEndpointThatIsNotHttp_IsRefusedWithAMessage(string text)
    {
        // A refusal is a null result with the offending text in the message, not an exception.
        Assert.Null(AnalyticsDelivery.Parse(text, out string? error));
        Assert.Contains(text, error);
    }

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Retry waits of 10 to 80 ms let refused and dropped batches go out again well within the 20
    /// to 30 s the tests wait.
    /// </summary>
    private DesignEventsClient Client(Uri endpoint, int batch = 25)
    {
        var client = new DesignEventsClient(OutboxPath, _log, new ManualLocalClock(Start));
        client.Initialise();
        client.DeliverTo(new AnalyticsDelivery(endpoint)
        {
            BatchSize = batch,
            FirstRetry = TimeSpan.FromMilliseconds(10),
            LongestRetry = TimeSpan.FromMilliseconds(80),
            RequestTimeout = TimeSpan.FromSeconds(2),
            CloseTimeout = TimeSpan.FromMilliseconds(300),
        });
        return client;
    }

    /// <summary>
    /// Ordinal order puts "e10" before "e2", so the arrived names must be sorted by the same
    /// comparer.
    /// </summary>
    private static List<string> Expected(int count)
    {
        var names = new List<string>();
        for (int i = 0; i < count; i++)
        {
            names.Add("e" + i);
        }

        names.Sort(StringComparer.Ordinal);
        return names;
    }

    private static List<string> Sorted(IEnumerable<string> names)
    {
        var list = new List<string>(names);
        list.RemoveAll(n => n.Length == 0);
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
