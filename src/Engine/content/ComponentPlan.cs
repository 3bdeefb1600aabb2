using Hookline.Engine.Core;

namespace Hookline.Engine.Content;

/// <summary>One component of a file with its checked field values.</summary>
internal sealed class ComponentPlan(Type type, int line)
{
    public Type Type { get; } = type;

    public int Line { get; } = line;

    public List<FieldPlan> Fields { get; } = [];

    /// <summary>The component once built.</summary>
    public Component? Built { get; set; }
}
