using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Content.Probes.Left;

/// <summary>Shares its simple name with another component type, so the name alone is ambiguous.</summary>
public sealed class Twin : Component
{
}
