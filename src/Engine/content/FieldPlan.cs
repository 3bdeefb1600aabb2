using Hookline.Engine.Core;

namespace Hookline.Engine.Content;

/// <summary>A scene field and the value a file gives it.</summary>
internal readonly record struct FieldPlan(SceneFieldInfo Field, ValuePlan Value);
