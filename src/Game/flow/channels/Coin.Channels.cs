using Hookline.Engine.Core;
using Hookline.Engine.Core.Channels;

namespace Hookline.Game.Level;

/// <summary>
/// A coin of the level. Its channels: class-level, one list per channel for the whole program, raised
/// only by this class's own operations. Every subscriber adds its handlers when it is enabled and
/// removes the same ones when it is disabled and when it is destroyed.
/// </summary>
public sealed partial class Coin : Component
{
    private static readonly Channel<int> GetCoinChannel = new();

    /// <summary>Raised when a trigger contact with a "Player" object begins, after the pickup effect is
    /// spawned; carries the coin's <c>_coinAmount</c>.</summary>
    public static event Action<int>? GetCoin
    {
        add => GetCoinChannel.Subscribe(value);
        remove => GetCoinChannel.Leave(value);
    }

    private static void RaiseGetCoin(int amount) => GetCoinChannel.Raise(amount);
}
