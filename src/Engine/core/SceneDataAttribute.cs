namespace Hookline.Engine.Core;

/// <summary>
/// Marks a class of plain data with scene fields (a track of a sequence, say) that scene files write
/// inline and that belongs to the component holding it: every loaded object and every spawned copy
/// gets its own instance, with references inside re-pointed like the component's own. Structs with
/// scene fields behave so without the mark; shared assets (materials, clips) must not carry it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SceneDataAttribute : Attribute
{
}
