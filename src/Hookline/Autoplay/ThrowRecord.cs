namespace Hookline.Autoplay;

/// <summary>A throw the autoplayer made: the piece aimed at, the drag window it measured, and where the runner stood.</summary>
public readonly record struct ThrowRecord(int Layout, string Piece, DragWindow Window, Vec3 From, bool Final);
