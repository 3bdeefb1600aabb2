namespace Hookline.Autoplay;

/// <summary>A fault the level checker found: the level, the piece and the reason.</summary>
public readonly record struct LevelFault(int Level, string Piece, string Reason)
{
    /// <inheritdoc/>
    public override string ToString() => $"level {Level}: {Piece}: {Reason}";
}
