using Hookline.Engine.Core;

namespace Hookline.Game.Rope;

/// <summary>Marks the character's hand: a returning fail hook flies back to the first one in the scene.</summary>
public sealed class HandPos : Component
{
}
