/*
 * Runs the two analytics clients against real outbox files in a temporary folder and reads the
 * JSON lines back. Most tests make a client on a path, send events, dispose it and only then read,
 * because sending just queues an event and Dispose writes out what is still waiting. The log
 * captures its lines so that a test can check that nothing was reported, and the clock is set by
 * hand so that expected times are exact. xUnit makes a new instance for each test, so folder, log
 * and clock are not shared between tests.
 */
using System.Text.Json;
using Hookline.Engine.Analytics;
using Hookline.Engine.Core;
using Hookline.Engine.Tests.Storage;

namespace Hookline.Engine.Tests.Analytics;

public sealed class AnalyticsClientTests : IDisposable
{
    /// <summary>
    /// The offset is +01:00 rather than zero, so the expected texts show that local time is written
    /// with its offset and not turned into UTC.
    /// </summary>
    private static readonly DateTimeOffset Launch = new(2026, 12, 23, 8, 30, 0, TimeSpan.FromHours(1));
    private readonly TempFolder _folder = new();
    private readonly GameLog _log = new(toStandardOutput: false, capture: true);
    private readonly ManualLocalClock _clock = new(Launch);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void DesignEvents_ReachTheOutboxInOrder_WithValuesStatusesAndTimes()
    {
        string path = _folder.File(DesignEventsClient.OutboxFileName);
        using (var client = new DesignEventsClient(path, _log, _clock))
        {
            client.Initialise();
            // The second call must add nothing: the expected kinds below hold a single
            // "initialised".
            client.Initialise();
            client.SendDesignEvent("GameLaunched");
            client.SendDesignEvent("Session:0:Started", 90f);
            _clock.Now = Launch.AddSeconds(1.5);
            client.SendProgressionEvent(LevelProgress.Started, "Level 3");
            client.SendProgressionEvent(LevelProgress.Failed, "Level 3");
            client.SendProgressionEvent(LevelProgress.Completed, "Level 4");
            client.SendDesignEvent("Session:0:Played", 12.7f);
            // JSON has no number for NaN, so the value is expected as the text "NaN" instead of
            // making the write fail.
            client.SendDesignEvent("Odd", float.NaN);
        }

        List<JsonElement> lines = Outbox.Read(path);
        Assert.Equal(
            ["initialised", "design", "design", "progression", "progression", "progression", "design", "design"],
            lines.Select(l => l.Text("kind")));
        Assert.Equal("2026-12-23T08:30:00.0000000+01:00", lines[0].Text("time"));
        Assert.Equal("GameLaunched", lines[1].Text("path"));
        // An event sent without a value has no "value" property at all, rather than a null or a
        // zero.
        Assert.False(lines[1].TryGetProperty("value", out _));
        Assert.Equal("Session:0:Started", lines[2].Text("path"));
        Assert.Equal(90f, lines[2].GetProperty("value").GetSingle());
        Assert.Equal("2026-12-23T08:30:01.5000000+01:00", lines[3].Text("time"));
        // The three progression lines follow one initialised and two design lines, hence the skip
        // of 3. The status is expected as the name of the enum member.
        Assert.Equal(
            [("Started", "Level 3"), ("Failed", "Level 3"), ("Completed", "Level 4")],
            lines.Skip(3).Take(3).Select(l => (l.Text("status"), l.Text("name"))));
        Assert.Equal(12.7f, lines[6].GetProperty("value").GetSingle());
        Assert.Equal("NaN", lines[7].Text("value"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void AppEvents_ReachTheOutboxInOrder_WithACopyOfTheirParameters()
    {
        string path = _folder.File(AppEventsClient.OutboxFileName);
        using (var client = new AppEventsClient(path, _log, _clock))
        {
            client.Initialise();
            client.SendAppEvent("GameLaunched");
            var parameters = new Dictionary<string, object> { ["SessionNumber"] = 0 };
            client.SendAppEvent("SessionStarted", parameters);

            // The game may reuse its dictionary: what was sent must stay as it was.
            parameters.Clear();
            parameters["LevelID"] = 3;
            client.SendAppEvent("LevelStart", parameters);
            // LevelStart may still be queued when its dictionary changes to 4; its line must read
            // 3.
            parameters["LevelID"] = 4;
            client.SendAppEvent("LevelComplete", 1f, new Dictionary<string, object> { ["LevelID"] = 4, ["Name"] = "ünï \"quoted\"", ["Won"] = true });
        }

        List<JsonElement> lines = Outbox.Read(path);
        Assert.Equal(["initialised", "app", "app", "app", "app"], lines.Select(l => l.Text("kind")));
        Assert.Equal(["GameLaunched", "SessionStarted", "LevelStart", "LevelComplete"], lines.Skip(1).Select(l => l.Text("name")));
        Assert.False(lines[1].TryGetProperty("parameters", out _));
        Assert.Equal(0, lines[2].GetProperty("parameters").GetProperty("SessionNumber").GetInt32());
        Assert.Equal(3, lines[3].GetProperty("parameters").GetProperty("LevelID").GetInt32());
        // A single property shows that SessionNumber, cleared before this send, has not leaked
        // into the later event.
        Assert.Single(lines[3].GetProperty("parameters").EnumerateObject());
        Assert.False(lines[3].TryGetProperty("value", out _));
        JsonElement last = lines[4];
        Assert.Equal(1f, last.GetProperty("value").GetSingle());
        Assert.Equal(4, last.GetProperty("parameters").GetProperty("LevelID").GetInt32());
        Assert.Equal("ünï \"quoted\"", last.GetProperty("parameters").Text("Name"));
        Assert.True(last.GetProperty("parameters").GetProperty("Won").GetBoolean());
    }

    [Fact]
    public void AppEventParameters_ReadTheSame_WhateverFormTheyAreSentIn()
    {
        string path = _folder.File(AppEventsClient.OutboxFileName);
        var many = new Dictionary<string, object>();
        // Seven parameters are more than the four that EventRing keeps inline, so this event
        // covers the larger case.
        for (int i = 0; i < 7; i++)
        {
            many["p" + i] = i;
        }

        using (var client = new AppEventsClient(path, _log, _clock))
        {
            // Initialise is not called, so no "initialised" line comes first and every line read
            // below has parameters.
            client.SendAppEvent("Dictionary", new Dictionary<string, object> { ["LevelID"] = 7 });
            client.SendAppEvent("Integer", "LevelID", 7);
            // AsReadOnly wraps the list, so the client gets a dictionary that is not a Dictionary
            // and has to read it through the interface.
            client.SendAppEvent("Sorted", new SortedList<string, object> { ["LevelID"] = 7 }.AsReadOnly());
            client.SendAppEvent("Many", many);
            many["p0"] = "changed after sending";
            client.SendAppEvent("Empty", new Dictionary<string, object>());
        }

        List<JsonElement> lines = Outbox.Read(path);
        // Raw text is compared, so the order and the form of the numbers count too. An empty
        // dictionary must give "{}", unlike a send without parameters, which leaves the property
        // out.
        string[] parameters = lines.Select(l => l.GetProperty("parameters").GetRawText()).ToArray();
        Assert.Equal(["{\"LevelID\":7}", "{\"LevelID\":7}", "{\"LevelID\":7}"], parameters[..3]);
        Assert.Equal("{\"p0\":0,\"p1\":1,\"p2\":2,\"p3\":3,\"p4\":4,\"p5\":5,\"p6\":6}", parameters[3]);
        Assert.Equal("{}", parameters[4]);
    }

    /// <summary>Every form of send the game makes, with the ring overflowing too, allocates nothing on
    /// the sending thread once the clients are made.</summary>
    [Fact]
    public void Sending_AllocatesNothingOnTheCallersThread_EvenWithTheRingFull()
    {
        using var design = new DesignEventsClient(_folder.File(DesignEventsClient.OutboxFileName), _log, _clock, capacity: 64);
        using var app = new AppEventsClient(_folder.File(AppEventsClient.OutboxFileName), _log, _clock, capacity: 64);
        // Made once, with its 3 already boxed, so that the measured run does not pay for it.
        var parameters = new Dictionary<string, object> { ["LevelID"] = 3 };
        void SendAll()
        {
            // Each run sends 1,500 events to each client, against a capacity of 64, so the sender
            // can outrun the writer and overwrite old events.
            for (int i = 0; i < 500; i++)
            {
                design.SendDesignEvent("GameLaunched");
                design.SendDesignEvent("Session:3:Played", 12.5f);
                design.SendProgressionEvent(LevelProgress.Started, "Level 3");
                app.SendAppEvent("GameLaunched");
                app.SendAppEvent("LevelStart", parameters);
                app.SendAppEvent("LevelFail", "LevelID", 3);
            }
        }

        // The first run takes the one-time costs, such as static setup on first use, so that only
        // the steady state is measured.
        SendAll();
        // This counter covers the current thread alone; what a writer allocates on another thread
        // does not show in it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        SendAll();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Dispose_WritesEverythingQueued_AndLaterCallsAreIgnoredWithoutThrowing()
    {
        string path = _folder.File(DesignEventsClient.OutboxFileName);
        var client = new DesignEventsClient(path, _log, _clock);
        // No capacity is passed, so the default one must take all 3,000 events without a drop even
        // if the writer has hardly started.
        for (int i = 0; i < 3000; i++)
        {
            client.SendDesignEvent($"Event:{i}", i);
        }

        client.Dispose();
        // Neither this send nor the second Dispose may throw or add a line; the list below ends at
        // Event:2999.
        client.SendDesignEvent("AfterDispose");
        client.Dispose();

        List<JsonElement> lines = Outbox.Read(path);
        Assert.Equal(Enumerable.Range(0, 3000).Select(i => $"Event:{i}"), lines.Select(l => l.Text("path")));
    }

    [Fact]
    public void Outbox_WhoseLastLineWasCutShort_GetsNewEventsOnLinesOfTheirOwn()
    {
        string path = _folder.File(AppEventsClient.OutboxFileName);
        // The second line has no closing newline, as after a write that stopped halfway. Appending
        // straight to it would join the new event to the fragment and spoil both.
        File.WriteAllText(path, "{\"kind\":\"app\",\"name\":\"Whole\"}\n{\"kind\":\"app\",\"na");
        using (var client = new AppEventsClient(path, _log, _clock))
        {
            client.SendAppEvent("After");
        }

        // Read as plain text because the middle line is not valid JSON. Three lines are expected:
        // the whole one, the fragment left as it was, and the new event.
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.Equal("{\"kind\":\"app\",\"na", lines[1]);
        using var after = JsonDocument.Parse(lines[2]);
        Assert.Equal("After", after.RootElement.Text("name"));
    }
}
