using System.Runtime.CompilerServices;

namespace Hookline.Engine.Analytics;

/// <summary>Room on the caller's stack for the parameters an event keeps in the ring, so that copying
/// them out of the caller's dictionary allocates nothing.</summary>
[InlineArray(EventRing.InlineParameters)]
internal struct InlineParameterBuffer
{
    private OutboxParameter _first;
}
