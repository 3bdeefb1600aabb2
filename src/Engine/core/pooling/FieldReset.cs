namespace Hookline.Engine.Core.Pooling;

/// <summary>
/// Puts one field of a reused component back to what a fresh copy of the template holds. Each kind
/// is built once per template, so that a reset only runs compiled assignments and list copies.
/// </summary>
internal abstract class FieldReset
{
    /// <summary>Resets the field of <paramref name="target"/> from <paramref name="image"/>, the
    /// template's never-live copy; <paramref name="copy"/> resolves references into the tree.</summary>
    public abstract void Apply(Component image, Component target, CopyNodes copy);
}
