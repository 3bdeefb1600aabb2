namespace Hookline.Engine.Core.Pooling;

/// <summary>
/// Marks a component field that a reused copy keeps instead of taking the template's value: a cache
/// that depends only on values the component checks before using it (a shape built for a size), so
/// that keeping it saves making it again and cannot make the copy behave differently.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeptWhenReusedAttribute : Attribute
{
}
