using Hookline.Engine.Core;

namespace Hookline.Engine.Analytics;

/// <summary>
/// What both analytics clients share: an outbox file written by a background writer, the clock that
/// stamps events, and the start-of-run mark. Sending only copies the event into a ring made when the
/// client is, so a call never waits for the disk or the writer, allocates nothing and never throws. The
/// texts a call takes are kept as they are, not copied: pass constants or texts built once. The game
/// sends and never reads anything back.
/// <para>Call from the main thread. Dispose on exit: it writes what is still queued.</para>
/// </summary>
public abstract class AnalyticsClient : IDisposable
{
    /// <summary>Events held in memory by default while the outbox cannot be written.</summary>
    public const int DefaultCapacity = 10_000;

    /// <summary>Events the outbox file keeps by default while no endpoint delivers it.</summary>
    public const int DefaultMaxStored = 20_000;

    private readonly EventOutbox _outbox;

    /// <summary>Creates the client and starts its outbox writer.</summary>
    /// <param name="outboxPath">The outbox file; it and its folder are created when the first event is written.</param>
    /// <param name="log">Where trouble with the outbox is reported.</param>
    /// <param name="clock">Stamps the events; the machine's local clock when none is given.</param>
    /// <param name="capacity">Events held in memory while the outbox cannot be written; beyond it the oldest are dropped.</param>
    /// <param name="maxStored">Events the outbox file keeps while no endpoint delivers it; beyond it the oldest are dropped.</param>
    /// <param name="withParameters">Whether the client's events carry parameters.</param>
    private protected AnalyticsClient(string outboxPath, GameLog log, ILocalClock? clock, int capacity, int maxStored, bool withParameters)
    {
        ArgumentNullException.ThrowIfNull(outboxPath);
        ArgumentNullException.ThrowIfNull(log);
        Log = log;
        Clock = clock ?? SystemLocalClock.Instance;
        _outbox = new EventOutbox(outboxPath, log, capacity, maxStored, withParameters);
    }

    /// <summary>The outbox file.</summary>
    public string OutboxPath => _outbox.Path;

    /// <summary>Whether <see cref="Initialise"/> has run.</summary>
    public bool IsInitialised { get; private set; }

    private protected GameLog Log { get; }

    private protected ILocalClock Clock { get; }

    /// <summary>Starts the client for this run of the program: marks the run's start in the outbox.
    /// Later calls do nothing. The client reports nothing back, so there are no callbacks.</summary>
    public void Initialise()
    {
        if (IsInitialised)
        {
            return;
        }

        IsInitialised = true;
        Queue(new OutboxEvent(OutboxEventKind.Initialised, Clock.Now, string.Empty), []);
    }

    /// <summary>
    /// Starts delivering the outbox, this run's events and any a previous run left unsent, to an HTTP
    /// endpoint from a background task. Once only; without it nothing is sent.
    /// </summary>
    public void DeliverTo(AnalyticsDelivery delivery)
    {
        ArgumentNullException.ThrowIfNull(delivery);
        _outbox.StartDelivery(delivery);
    }

    /// <summary>Stops taking events and writes what is queued, waiting at most a few seconds, then
    /// gives delivery (if started) a moment to send what is left.</summary>
    public void Dispose()
    {
        _outbox.Dispose();
        GC.SuppressFinalize(this);
    }

    private protected void Queue(in OutboxEvent outboxEvent, ReadOnlySpan<OutboxParameter> parameters) => _outbox.Add(outboxEvent, parameters);
}
