using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Animation;

/// <summary>Counts the clip events that call it.</summary>
public sealed class EventProbe : Component
{
    public int Calls { get; private set; }

    public void Ping() => Calls++;

    public void Needs(int value) => Calls += value;
}
