using Hookline.Engine.Core;

namespace Hookline.Engine.Analytics;

/// <summary>
/// The app-events client: takes named events with an optional value and an optional dictionary of
/// parameters, and appends each, stamped with the local time, to its outbox file as one JSON line.
/// The parameters are copied when the event is sent, so the caller may reuse its dictionary (the values
/// themselves are kept, not copied: give numbers, booleans and texts). Sending only queues the event:
/// the file is written by a background writer, so a call never waits for the disk and never throws.
/// A call with up to four parameters in a <see cref="Dictionary{TKey, TValue}"/>, or with one integer
/// parameter, allocates nothing. The game sends and never reads anything back.
/// <para>Call from the main thread. Dispose on exit: it writes what is still queued.</para>
/// </summary>
public sealed class AppEventsClient : AnalyticsClient
{
    /// <summary>The outbox's file name in the data folder.</summary>
    public const string OutboxFileName = "app-events.jsonl";

    /// <summary>Creates the client and starts its outbox writer.</summary>
    /// <param name="outboxPath">The outbox file; it and its folder are created when the first event is written.</param>
    /// <param name="log">Where trouble with the outbox is reported.</param>
    /// <param name="clock">Stamps the events; the machine's local clock when none is given.</param>
    /// <param name="capacity">Events held in memory while the outbox cannot be written; beyond it the oldest are dropped.</param>
    /// <param name="maxStored">Events the outbox file keeps while no endpoint delivers it; beyond it the oldest are dropped.</param>
    public AppEventsClient(string outboxPath, GameLog log, ILocalClock? clock = null, int capacity = DefaultCapacity, int maxStored = DefaultMaxStored)
        : base(outboxPath, log, clock, capacity, maxStored, withParameters: true)
    {
    }

    /// <summary>Sends an event with neither value nor parameters.</summary>
    /// <param name="eventName">The event's name, such as "GameLaunched".</param>
    public void SendAppEvent(string eventName) => App(eventName, null, null);

    /// <summary>Sends an event with parameters.</summary>
    /// <param name="eventName">The event's name, such as "LevelStart".</param>
    /// <param name="parameters">Text keys to values: numbers, booleans and texts are written as such, anything else as its text.</param>
    public void SendAppEvent(string eventName, IReadOnlyDictionary<string, object> parameters) => App(eventName, null, parameters);

    /// <summary>Sends an event with one integer parameter, the same as a dictionary of that one entry,
    /// without boxing the number.</summary>
    /// <param name="eventName">The event's name, such as "LevelStart".</param>
    /// <param name="parameterKey">The parameter's key, such as "LevelID".</param>
    /// <param name="parameterValue">The parameter's value.</param>
    public void SendAppEvent(string eventName, string parameterKey, long parameterValue)
    {
        if (eventName is null || parameterKey is null)
        {
            Log.Write($"analytics: app event {eventName ?? "without a name"} ignored: {(parameterKey is null ? "its parameter has no key" : "it has no name")}");
            return;
        }

        var inline = default(InlineParameterBuffer);
        inline[0] = OutboxParameter.Of(parameterKey, parameterValue);
        Queue(new OutboxEvent(OutboxEventKind.App, Clock.Now, eventName, HasParameters: true, ParameterCount: 1), ((ReadOnlySpan<OutboxParameter>)inline)[..1]);
    }

    /// <summary>Sends an event with a value and, optionally, parameters.</summary>
    /// <param name="eventName">The event's name.</param>
    /// <param name="value">The event's value.</param>
    /// <param name="parameters">Text keys to values, or none.</param>
    public void SendAppEvent(string eventName, float value, IReadOnlyDictionary<string, object>? parameters = null) =>
        App(eventName, value, parameters);

    private void App(string eventName, float? value, IReadOnlyDictionary<string, object>? parameters)
    {
        if (eventName is null)
        {
            Log.Write("analytics: app event without a name ignored");
            return;
        }

        if (parameters is null)
        {
            Queue(new OutboxEvent(OutboxEventKind.App, Clock.Now, eventName, value), []);
            return;
        }

        var inline = default(InlineParameterBuffer);
        OutboxParameter[]? longParameters = parameters.Count > EventRing.InlineParameters ? new OutboxParameter[parameters.Count] : null;
        Span<OutboxParameter> into = longParameters ?? (Span<OutboxParameter>)inline;
        int count;
        try
        {
            count = Copy(parameters, into);
        }
        catch (InvalidOperationException e)
        {
            // The dictionary was changed while being copied; the caller's fault must not stop the game.
            Log.Write($"analytics: app event {eventName} ignored: its parameters could not be read ({e.Message})");
            return;
        }

        if (longParameters is not null && count < longParameters.Length)
        {
            longParameters = longParameters[..count];
        }

        var sent = new OutboxEvent(OutboxEventKind.App, Clock.Now, eventName, value, HasParameters: true, ParameterCount: count, LongParameters: longParameters);
        Queue(sent, longParameters is null ? into[..count] : []);
    }

    // Takes at most what there is room for: a dictionary that grew since its count was read is cut short.
    private static int Copy(IReadOnlyDictionary<string, object> parameters, Span<OutboxParameter> into)
    {
        int i = 0;
        if (parameters is Dictionary<string, object> dictionary)
        {
            // Its own enumerator is a struct; the interface's would be boxed.
            foreach (KeyValuePair<string, object> entry in dictionary)
            {
                if (i == into.Length)
                {
                    break;
                }

                into[i++] = OutboxParameter.Of(entry);
            }

            return i;
        }

        foreach (KeyValuePair<string, object> entry in parameters)
        {
            if (i == into.Length)
            {
                break;
            }

            into[i++] = OutboxParameter.Of(entry);
        }

        return i;
    }
}
