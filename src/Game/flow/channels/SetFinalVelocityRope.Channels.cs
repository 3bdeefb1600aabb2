using Hookline.Engine.Core;
using Hookline.Engine.Core.Channels;

namespace Hookline.Game.Rope;

/// <summary>
/// The finish-rope trigger volume. Its channels: class-level, one list per channel for the whole
/// program, raised only by this class's own operations. Every subscriber adds its handlers when it is
/// enabled and removes the same ones when it is disabled and when it is destroyed.
/// </summary>
public sealed partial class SetFinalVelocityRope : Component
{
    private static readonly Channel OnSetRopeVelocityChannel = new();

    /// <summary>Raised when a trigger contact with a "Player" object begins; the trigger then destroys
    /// itself.</summary>
    public static event Action? OnSetRopeVelocity
    {
        add => OnSetRopeVelocityChannel.Subscribe(value);
        remove => OnSetRopeVelocityChannel.Leave(value);
    }

    private static void RaiseOnSetRopeVelocity() => OnSetRopeVelocityChannel.Raise();
}
