namespace Hookline.Engine.Content;

/// <summary>
/// Field values for one component of a placed template copy: the component of
/// <see cref="ComponentPlan.Type"/> on the object at <paramref name="Path"/> below the copy's root
/// ("" for the root itself).
/// </summary>
internal sealed record FieldOverride(string Path, ComponentPlan Component);
