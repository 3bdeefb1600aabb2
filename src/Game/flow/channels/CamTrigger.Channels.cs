using Hookline.Engine.Core;

namespace Hookline.Game.Camera;

/// <summary>
/// A camera trigger volume. Its channels: class-level, one list per channel for the whole program,
/// raised only by this class's own operations. Every subscriber adds its handlers when it is enabled
/// and removes the same ones when it is disabled and when it is destroyed.
/// </summary>
public sealed partial class CamTrigger : Component
{
    /// <summary>Raised when a trigger contact with a "Player" object begins and <c>isLeft</c> is set;
    /// the trigger then destroys itself.</summary>
    public static event Action? OnLeft;

    /// <summary>Raised on the same contact when <c>isLeft</c> is not set.</summary>
    public static event Action? OnRight;

    private static void RaiseOnLeft() => OnLeft?.Invoke();

    private static void RaiseOnRight() => OnRight?.Invoke();
}
