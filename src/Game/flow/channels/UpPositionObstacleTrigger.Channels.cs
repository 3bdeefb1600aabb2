using Hookline.Engine.Core;
using Hookline.Engine.Core.Channels;

namespace Hookline.Game.Level;

/// <summary>
/// A climb trigger. Its channels: class-level, one list per channel for the whole program, raised only
/// by this class's own operations. Every subscriber adds its handlers when it is enabled and removes
/// the same ones when it is disabled and when it is destroyed.
/// </summary>
public sealed partial class UpPositionObstacleTrigger : Component
{
    private static readonly Channel<float> SendUpCoordsChannel = new();

    /// <summary>Raised when a trigger contact with a "Player" object begins, just before the player's
    /// <c>Climb</c>; carries the trigger's own y position.</summary>
    public static event Action<float>? SendUpCoords
    {
        add => SendUpCoordsChannel.Subscribe(value);
        remove => SendUpCoordsChannel.Leave(value);
    }

    private static void RaiseSendUpCoords(float y) => SendUpCoordsChannel.Raise(y);
}
