using Hookline.Engine.Core;

namespace Hookline.Game.Tests.Support;

/// <summary>The one component of the test dust template, so that copies can be counted.</summary>
public sealed class DustMark : Component
{
}
