using Hookline.Engine.Core;

namespace Hookline.Engine.Content;

/// <summary>A scene field and the value a file gives it.</summary>
/// <remarks>
/// A class, not a struct: lists of it then share the precompiled code of lists of references,
/// where a list of a struct is compiled method by method during the first load.
/// </remarks>
internal sealed record FieldPlan(SceneFieldInfo Field, ValuePlan Value);
