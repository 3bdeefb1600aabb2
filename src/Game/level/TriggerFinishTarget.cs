using Hookline.Engine.Core;

namespace Hookline.Game.Level;

/// <summary>Marks the finish area before the targets; nothing looks it up.</summary>
public sealed class TriggerFinishTarget : Component
{
}
