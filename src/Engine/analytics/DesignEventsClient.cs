using Hookline.Engine.Core;

namespace Hookline.Engine.Analytics;

/// <summary>
/// The design analytics client: takes design events (an event path with an optional value) and level
/// progression events, and appends each, stamped with the local time, to its outbox file as one JSON
/// line. Sending only queues the event: the file is written by a background writer, so a call never
/// waits for the disk and never throws. The game sends and never reads anything back.
/// <para>Call from the main thread. Dispose on exit: it writes what is still queued.</para>
/// </summary>
public sealed class DesignEventsClient : IDisposable
{
    /// <summary>The outbox's file name in the data folder.</summary>
    public const string OutboxFileName = "design-events.jsonl";

    /// <summary>Events held in memory by default while the outbox cannot be written.</summary>
    public const int DefaultCapacity = 10_000;

    private readonly EventOutbox _outbox;
    private readonly ILocalClock _clock;
    private readonly GameLog _log;

    /// <summary>Creates the client and starts its outbox writer.</summary>
    /// <param name="outboxPath">The outbox file; it and its folder are created when the first event is written.</param>
    /// <param name="log">Where trouble with the outbox is reported.</param>
    /// <param name="clock">Stamps the events; the machine's local clock when none is given.</param>
    /// <param name="capacity">Events held in memory while the outbox cannot be written; beyond it the oldest are dropped.</param>
    public DesignEventsClient(string outboxPath, GameLog log, ILocalClock? clock = null, int capacity = DefaultCapacity)
    {
        ArgumentNullException.ThrowIfNull(outboxPath);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _clock = clock ?? SystemLocalClock.Instance;
        _outbox = new EventOutbox(outboxPath, log, capacity);
    }

    /// <summary>The outbox file.</summary>
    public string OutboxPath => _outbox.Path;

    /// <summary>Whether <see cref="Initialise"/> has run.</summary>
    public bool IsInitialised { get; private set; }

    /// <summary>Starts the client for this run of the program: marks the run's start in the outbox.
    /// Later calls do nothing.</summary>
    public void Initialise()
    {
        if (IsInitialised)
        {
            return;
        }

        IsInitialised = true;
        _outbox.Add(new OutboxEvent(OutboxEventKind.Initialised, _clock.Now, string.Empty));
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
        if (progressionName is null || !Enum.IsDefined(status))
        {
            _log.Write($"analytics: progression event ignored: status {status}, name {progressionName ?? "none"}");
            return;
        }

        _outbox.Add(new OutboxEvent(OutboxEventKind.Progression, _clock.Now, progressionName, Status: status));
    }

    /// <summary>Stops taking events and writes what is queued, waiting at most a few seconds.</summary>
    public void Dispose() => _outbox.Dispose();

    private void Design(string eventPath, float? value)
    {
        if (eventPath is null)
        {
            _log.Write("analytics: design event without a path ignored");
            return;
        }

        _outbox.Add(new OutboxEvent(OutboxEventKind.Design, _clock.Now, eventPath, value));
    }
}
