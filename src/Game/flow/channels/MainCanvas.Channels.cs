using Hookline.Engine.Core;
using Hookline.Engine.Core.Channels;

namespace Hookline.Game.Input;

/// <summary>
/// The start screen. Its channels: class-level, one list per channel for the whole program, raised only
/// by this class's own operations. Every subscriber adds its handlers when it is enabled and removes
/// the same ones when it is disabled and when it is destroyed.
/// </summary>
public sealed partial class MainCanvas : Component
{
    private static readonly Channel StartGameplayChannel = new();

    /// <summary>Raised as the first step when a pointer is released on the start screen.</summary>
    public static event Action? StartGameplay
    {
        add => StartGameplayChannel.Subscribe(value);
        remove => StartGameplayChannel.Leave(value);
    }

    private static void RaiseStartGameplay() => StartGameplayChannel.Raise();
}
