namespace Hookline.Engine.Analytics;

/// <summary>
/// The device's local clock: the date and time of day with the local offset from UTC. Game time comes
/// from the engine clock; this is for what must carry a real date, such as the time an event was sent.
/// Tests give a clock they set by hand.
/// </summary>
public interface ILocalClock
{
    /// <summary>The current local date and time.</summary>
    DateTimeOffset Now { get; }
}
