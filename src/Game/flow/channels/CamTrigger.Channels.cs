using Hookline.Engine.Core;
using Hookline.Engine.Core.Channels;

namespace Hookline.Game.Camera;

/// <summary>
/// A camera trigger volume. Its channels: class-level, one list per channel for the whole program,
/// raised only by this class's own operations. Every subscriber adds its handlers when it is enabled
/// and removes the same ones when it is disabled and when it is destroyed.
/// </summary>
public sealed partial class CamTrigger : Component
{
    private static readonly Channel OnLeftChannel = new();
    private static readonly Channel OnRightChannel = new();

    /// <summary>Raised when a trigger contact with a "Player" object begins and <c>isLeft</c> is set;
    /// the trigger then destroys itself.</summary>
    public static event Action? OnLeft
    {
        add => OnLeftChannel.Subscribe(value);
        remove => OnLeftChannel.Leave(value);
    }

    /// <summary>Raised on the same contact when <c>isLeft</c> is not set.</summary>
    public static event Action? OnRight
    {
        add => OnRightChannel.Subscribe(value);
        remove => OnRightChannel.Leave(value);
    }

    private static void RaiseOnLeft() => OnLeftChannel.Raise();

    private static void RaiseOnRight() => OnRightChannel.Raise();
}
