using Hookline.Engine.Core;

namespace Hookline.Game.Level;

/// <summary>
/// A coin of the level. Its channels: class-level, one list per channel for the whole program, raised
/// only by this class's own operations. Every subscriber adds its handlers when it is enabled and
/// removes the same ones when it is disabled and when it is destroyed.
/// </summary>
public sealed partial class Coin : Component
{
    /// <summary>Raised when a trigger contact with a "Player" object begins, after the pickup effect is
    /// spawned; carries the coin's <c>_coinAmount</c>.</summary>
    public static event Action<int>? GetCoin;

    private static void RaiseGetCoin(int amount) => GetCoin?.Invoke(amount);
}
