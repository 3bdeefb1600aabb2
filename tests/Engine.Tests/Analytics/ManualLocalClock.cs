using Hookline.Engine.Analytics;

namespace Hookline.Engine.Tests.Analytics;

/// <summary>A local clock that moves only when the test says so.</summary>
internal sealed class ManualLocalClock(DateTimeOffset start) : ILocalClock
{
    public DateTimeOffset Now { get; set; } = start;
}
