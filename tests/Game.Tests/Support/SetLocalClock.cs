using Hookline.Engine.Analytics;

namespace Hookline.Game.Tests.Support;

/// <summary>A local clock that shows what the test sets.</summary>
public sealed class SetLocalClock(DateTimeOffset now) : ILocalClock
{
    public DateTimeOffset Now { get; set; } = now;
}
