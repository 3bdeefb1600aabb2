using Hookline.Engine.Core;

namespace Hookline.Engine.Analytics;

/// <summary>
/// The design analytics client: takes design events (an event path with an optional value) and level
/// progression events, and appends each, stamped with the local time, to its outbox file as one JSON
/// line. Sending only queues the event: the file is written by a background writer, so a call never
/// waits for the disk and never throws. The game sends and never reads anything back.
/// <para>Call from the main thread. Dispose on exit: it writes what is still queued.</para>
/// </summary>
public sealed class DesignEventsClient : AnalyticsClient
{
    /// <summary>The outbox's file name in the data folder.</summary>
    public const string OutboxFileName = "design-events.jsonl";

    /// <summary>Creates the client and starts its outbox writer.</summary>
    /// <param name="outboxPath">The outbox file; it and its folder are created when the first event is written.</param>
    /// <param name="log">Where trouble with the outbox is reported.</param>
    /// <param name="clock">Stamps the events; the machine's local clock when none is given.</param>
    /// <param name="capacity">Events held in memory while the outbox cannot be written; beyond it the oldest are dropped.</param>
    /// <param name="maxStored">Events the outbox file keeps while no endpoint delivers it; beyond it the oldest are dropped.</param>
    public DesignEventsClient(string outboxPath, GameLog log, ILocalClock? clock = null, int capacity = DefaultCapacity, int maxStored = DefaultMaxStored)
        : base(outboxPath, log, clock, capacity, maxStored, withParameters: false)
    {
    }

    /// <summary>Sends a design event without a value.</summary>
    /// <param name="eventPath">The event path, such as "GameLaunched" or "Session:3:Played".</param>
    public void SendDesignEvent(string eventPath) => Design(eventPath, null);

    /// <summary>Sends a design event with a value.</summary>
    /// <param name="eventPath">The event path, such as "Session:3:Started".</param>
    /// <param name="value">The event's value.</param>
    public void SendDesignEvent(string eventPath, float value) => Design(eventPath, value);

    /// <summary>Sends a progression event.</summary>
    /// <param name="status">Whether the progression was started, completed or failed.</param>
    /// <param name="progressionName">The progression's name, such as "Level 3".</param>
    public void SendProgressionEvent(LevelProgress status, string progressionName)
    {
        if (progressionName is null || status is not (LevelProgress.Started or LevelProgress.Completed or LevelProgress.Failed))
        {
            Log.Write($"analytics: progression event ignored: status {status}, name {progressionName ?? "none"}");
            return;
        }

        Queue(new OutboxEvent(OutboxEventKind.Progression, Clock.Now, progressionName, Status: status), []);
    }

    private void Design(string eventPath, float? value)
    {
        if (eventPath is null)
        {
            Log.Write("analytics: design event without a path ignored");
            return;
        }

        Queue(new OutboxEvent(OutboxEventKind.Design, Clock.Now, eventPath, value), []);
    }
}
