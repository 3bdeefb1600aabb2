using Hookline.Engine.Core;

namespace Hookline.Engine.Analytics;

/// <summary>
/// The app-events client: takes named events with an optional value and an optional dictionary of
/// parameters, and appends each, stamped with the local time, to its outbox file as one JSON line.
/// The parameters are copied when the event is sent, so the caller may reuse its dictionary. Sending
/// only queues the event: the file is written by a background writer, so a call never waits for the
/// disk and never throws. The game sends and never reads anything back.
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
        : base(outboxPath, log, clock, capacity, maxStored)
    {
    }

    /// <summary>Sends an event with neither value nor parameters.</summary>
    /// <param name="eventName">The event's name, such as "GameLaunched".</param>
    public void SendAppEvent(string eventName) => App(eventName, null, null);

    /// <summary>Sends an event with parameters.</summary>
    /// <param name="eventName">The event's name, such as "LevelStart".</param>
    /// <param name="parameters">Text keys to values: numbers, booleans and texts are written as such, anything else as its text.</param>
    public void SendAppEvent(string eventName, IReadOnlyDictionary<string, object> parameters) => App(eventName, null, parameters);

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

        KeyValuePair<string, object>[]? copy;
        try
        {
            copy = Copy(parameters);
        }
        catch (InvalidOperationException e)
        {
            // The dictionary was changed while being copied; the caller's fault must not stop the game.
            Log.Write($"analytics: app event {eventName} ignored: its parameters could not be read ({e.Message})");
            return;
        }

        Queue(new OutboxEvent(OutboxEventKind.App, Clock.Now, eventName, value, Parameters: copy));
    }

    private static KeyValuePair<string, object>[]? Copy(IReadOnlyDictionary<string, object>? parameters)
    {
        if (parameters is null)
        {
            return null;
        }

        var copy = new KeyValuePair<string, object>[parameters.Count];
        int i = 0;
        foreach (KeyValuePair<string, object> entry in parameters)
        {
            if (i == copy.Length)
            {
                break;
            }

            copy[i++] = entry;
        }

        return i == copy.Length ? copy : copy[..i];
    }
}
