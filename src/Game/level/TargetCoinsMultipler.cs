using Hookline.Engine.Core;

namespace Hookline.Game.Level;

/// <summary>Marks the object that holds a level's finish targets; nothing looks it up.</summary>
public sealed class TargetCoinsMultipler : Component
{
}
