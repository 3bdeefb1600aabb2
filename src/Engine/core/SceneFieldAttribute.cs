namespace Hookline.Engine.Core;

/// <summary>
/// Marks a field or property of a component as scene data: scene and template files may set it,
/// and spawning a template copies it (re-pointing references inside the copied tree). Everything
/// not marked is run-time state: files that name it are refused and copies start from defaults.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SceneFieldAttribute : Attribute
{
}
