namespace Hookline.Engine.Analytics;

/// <summary>
/// One event on its way to an outbox. Everything is captured on the caller's thread when the event is
/// sent (the time, a copy of the parameters), so the writer never looks at the caller's objects.
/// </summary>
internal readonly record struct OutboxEvent(
    OutboxEventKind Kind,
    DateTimeOffset Time,
    string Name,
    float? Value = null,
    LevelProgress Status = default,
    KeyValuePair<string, object>[]? Parameters = null);
