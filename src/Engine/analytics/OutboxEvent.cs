namespace Hookline.Engine.Analytics;

/// <summary>
/// One event on its way to an outbox. Everything is captured on the caller's thread when the event is
/// sent (the time, the parameters), so the writer never depends on what the caller does next. Up to
/// <see cref="EventRing.InlineParameters"/> parameters live in the ring beside the event; an event with
/// more carries them in <see cref="LongParameters"/>. An app event sent without a dictionary has no
/// parameters at all, which is written differently from an empty one.
/// </summary>
internal readonly record struct OutboxEvent(
    OutboxEventKind Kind,
    DateTimeOffset Time,
    string Name,
    float? Value = null,
    LevelProgress Status = default,
    bool HasParameters = false,
    int ParameterCount = 0,
    OutboxParameter[]? LongParameters = null);
