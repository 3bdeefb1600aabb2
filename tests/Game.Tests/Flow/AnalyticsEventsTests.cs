/*
 * Runs the flow scene through launches, reloads and closes, and compares the events left in the
 * design and app outboxes with the session values in the store. A test seeds the store before the
 * scene is built, runs some frames, and closes the flow before reading the last Played event,
 * because closing is what sends it. Log lines are read while the flow is open. The helper at the
 * end rounds played times so that whole event lists can be compared.
 */
using System.Globalization;
using Hookline.Engine.Core;
using Hookline.Game.Flow;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Flow;

/// <summary>The launch, session and level reports as both outboxes hold them once the program has ended.</summary>
public sealed class AnalyticsEventsTests
{
    /// <summary>
    /// The number of minutes follows directly after this text and ends the log line, which lets the
    /// culture test check it with EndsWith.
    /// </summary>
    private const string OfflineLine = "difference in minutes: ";

    [Fact]
    public void FirstLaunch_SendsGameLaunchedToBothThenSessionZeroWithZeroMinutes_AndNoOfflineLine()
    {
        using var flow = new FlowScene();
        flow.Frames(3);
        Assert.Empty(flow.Log.Lines);
        flow.Close();

        // Three frames of a sixtieth of a second give the 0.05 played. The session number is the
        // stored one, which is 0 in an empty store.
        Assert.Equal(["progression Started Level 1", "design GameLaunched", "design Session:0:Started 0", "design Session:0:Played 0.05"], Rounded(flow.Design));
        Assert.Equal(["app LevelStart LevelID=1", "app GameLaunched", "app SessionStarted SessionNumber=0"], flow.App);
    }

    [Fact]
    public void Closing_DestroysTheKeptInstance_SoTheLastPlayedIsSentAndTheSessionNumberAndDateStored()
    {
        using var flow = new FlowScene(seed: s => s.SetInt(AnalitycsEventsSystem.KEY_SESSION, 6));
        flow.Frames(2);
        // Moved after the start, so the stored date can be told apart: it has to be the time of
        // closing, not the time of launch.
        flow.Clock.Now = FlowScene.Start.AddMinutes(5);
        flow.Close();

        // The first 23 characters are exactly the event name; the played time behind it is left
        // out of the comparison.
        Assert.Equal("design Session:6:Played", flow.Design[^1][..23]);
        // The events carry the number the session started with, 6, and closing stores the next
        // one, 7.
        Assert.Equal(7, flow.Store.GetInt(AnalitycsEventsSystem.KEY_SESSION));
        Assert.Equal(FlowScene.Start.AddMinutes(5).DateTime.ToString("G", CultureInfo.CurrentCulture), flow.Store.GetString(AnalitycsEventsSystem.KEY_LAST_SESSION_DATE));
        Assert.Null(AnalitycsEventsSystem.instance);
    }

    [Theory]
    [InlineData("en-US", 90.7, 90)]
    [InlineData("de-DE", 90.7, 90)]
    [InlineData("ja-JP", 0.5, 0)]
    [InlineData("en-GB", -30.2, -30)]
    public void OfflineTime_IsTheWholeMinutesSinceTheStoredDate_ReadInTheDevicesCulture(string culture, double minutesAway, int expected)
    {
        // The culture belongs to the thread and would carry over into later tests, so the finally
        // block puts it back even when a check fails.
        CultureInfo before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            // The stored text keeps whole seconds; the clock's own seconds fall on the minute.
            DateTime last = FlowScene.Start.DateTime.AddMinutes(-minutesAway);
            // The date is written in the culture under test, as the running game would have stored
            // it. 90.7 minutes is 90 min 42 s and gives 90; half a minute gives 0. With -30.2 the
            // stored date lies in the future, and the result is cut towards zero to -30, not down
            // to -31.
            using var flow = new FlowScene(seed: s =>
            {
                s.SetInt(AnalitycsEventsSystem.KEY_SESSION, 4);
                s.SetString(AnalitycsEventsSystem.KEY_LAST_SESSION_DATE, last.ToString("G", CultureInfo.CurrentCulture));
            });
            flow.Frames(2);

            string line = Assert.Single(flow.Log.Lines, l => l.Contains(OfflineLine, StringComparison.Ordinal));
            Assert.EndsWith(OfflineLine + expected.ToString(CultureInfo.InvariantCulture), line);
            Assert.StartsWith("last date: " + last.ToString("G", CultureInfo.CurrentCulture), line);
            flow.Close();
            Assert.Contains($"design Session:4:Started {expected}", flow.Design);
            Assert.Contains("app SessionStarted SessionNumber=4", flow.App);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void UnreadableStoredDate_GivesZeroMinutesAndOneLineNamingTheText()
    {
        // No session number is seeded, so the session is 0. Its Started event still goes out, with
        // 0 minutes in place of the unreadable span.
        using var flow = new FlowScene(seed: s => s.SetString(AnalitycsEventsSystem.KEY_LAST_SESSION_DATE, "Tuesday-ish 25:61"));
        flow.Frames(2);

        string line = Assert.Single(flow.Log.Lines);
        Assert.Contains("'Tuesday-ish 25:61'", line);
        flow.Close();
        Assert.Contains("design Session:0:Started 0", flow.Design);
    }

    [Fact]
    public void EveryReload_KeepsTheFirstInstance_AndTheFreshCopyReportsAPlayedTimeThatKeepsGrowing()
    {
        using var flow = new FlowScene(seed: s =>
        {
            s.SetInt(KEYS.LEVEL, 3);
            s.SetInt(KEYS.LEVEL_GUI, 3);
        });
        flow.Frames(2);
        AnalitycsEventsSystem kept = AnalitycsEventsSystem.instance!;
        Assert.True(kept.Object.KeptAcrossLoads);

        // Three reloads make four attempts in all, counting the one still running when the flow
        // closes.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            flow.Frames(30);
            flow.Runtime.ReloadFirstScene();
            flow.Frames(2);
        }

        Assert.Same(kept, AnalitycsEventsSystem.instance);
        Assert.False(kept.Object.IsDestroyed);
        // Each rebuilt scene brings its own copy of the component, so a single root holding one
        // shows that the extra copies are gone.
        Assert.Single(flow.Scene.Roots, r => r.GetComponent<AnalitycsEventsSystem>() is not null);
        // The number goes up by one per reload, from 0 to 3; closing then reports session 3 as the
        // fourth Played event.
        Assert.Equal(3, flow.Store.GetInt(AnalitycsEventsSystem.KEY_SESSION));
        flow.Frames(10);
        flow.Close();

        List<string> played = flow.Design.FindAll(e => e.Contains(":Played", StringComparison.Ordinal));
        Assert.Equal(4, played.Count);
        for (int n = 0; n < played.Count; n++)
        {
            Assert.StartsWith($"design Session:{n}:Played ", played[n]);
        }

        // The first reload comes after 2 + 30 frames, about 0.53 seconds. The later values must
        // each be larger, which would fail if a reload set the played time back to zero.
        Assert.True(OutboxEvents.ValueOf(played[0]) > 0.5f);
        for (int n = 1; n < played.Count; n++)
        {
            Assert.True(OutboxEvents.ValueOf(played[n]) > OutboxEvents.ValueOf(played[n - 1]), string.Join(", ", played));
        }

        // One launch, one session start, and a level start for every attempt.
        Assert.Single(flow.Design, e => e == "design GameLaunched");
        Assert.Single(flow.App, e => e == "app SessionStarted SessionNumber=0");
        Assert.Equal(4, flow.App.FindAll(e => e == "app LevelStart LevelID=3").Count);
    }

    [Fact]
    public void PlayedTime_IsGameTime_SlowedByTheTimeScale()
    {
        using var flow = new FlowScene();
        flow.Frame();
        GameClock.TimeScale = 0.5f;
        flow.Frames(120);
        flow.Close();

        float played = OutboxEvents.ValueOf(flow.Design[^1]);
        // One frame at full speed and 120 at half speed give 1/60 + 1, about 1.017 seconds.
        // Unscaled time would give about 2.02 and fall outside the range.
        Assert.InRange(played, 1.0f, 1.05f);
    }

    /// <summary>
    /// Keeps the text up to and including the last space and rounds the number behind it to two
    /// decimals, since summed frame times are not exact. Events without ":Played " pass through
    /// unchanged.
    /// </summary>
    private static List<string> Rounded(List<string> events) =>
        events.ConvertAll(e => e.Contains(":Played ", StringComparison.Ordinal)
            ? e[..(e.LastIndexOf(' ') + 1)] + MathF.Round(OutboxEvents.ValueOf(e), 2).ToString(CultureInfo.InvariantCulture)
            : e);
}
