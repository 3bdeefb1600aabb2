namespace Hookline.Engine.Analytics;

/// <summary>The real local clock of the machine.</summary>
public sealed class SystemLocalClock : ILocalClock
{
    /// <summary>The one shared instance.</summary>
    public static SystemLocalClock Instance { get; } = new();

    /// <inheritdoc/>
#pragma warning disable RS0030 // the one place that reads the wall clock; everything else is handed an ILocalClock
    public DateTimeOffset Now => DateTimeOffset.Now;
#pragma warning restore RS0030
}
