namespace Hookline.Engine.Analytics;

/// <summary>
/// One parameter of an app event: its key and either the caller's value as it stands (boxed numbers and
/// texts cannot change, so keeping the reference copies nothing) or an integer kept unboxed, so that a
/// call with one integer parameter allocates nothing.
/// </summary>
internal readonly record struct OutboxParameter(string Key, object? Boxed, long Integer, bool IsInteger)
{
    public static OutboxParameter Of(KeyValuePair<string, object> entry) => new(entry.Key, entry.Value, 0, false);

    public static OutboxParameter Of(string key, long value) => new(key, null, value, true);
}
