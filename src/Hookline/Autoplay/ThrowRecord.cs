namespace Hookline.Autoplay;

/// <summary>
/// A throw the autoplayer made: the piece (or the enemy) aimed at, the drag window it measured, where the
/// runner stood, and whether it was the final throw or a hook at an enemy's body.
/// </summary>
public readonly record struct ThrowRecord(int Layout, string Piece, DragWindow Window, Vec3 From, bool Final, bool AtEnemy = false);
