namespace Hookline.Engine.Core;

/// <summary>
/// One step of copying a component type's scene fields, in their order: a run of plain values
/// (numbers, flags, texts, vectors, colours) copied in place at once, or one other field, whose
/// value is re-pointed into the copy.
/// </summary>
internal sealed class CopyStep
{
    public CopyStep(PlainCopy plainRun) => PlainRun = plainRun;

    public CopyStep(SceneFieldInfo field) => Field = field;

    /// <summary>Copies the run's values from the first instance to the second, without boxing them.</summary>
    public PlainCopy? PlainRun { get; }

    /// <summary>The field copied on its own, when this step is not a run.</summary>
    public SceneFieldInfo? Field { get; }
}
