namespace Hookline.Autoplay;

/// <summary>
/// The drags that aim at one piece: a centre drag in pixels and how far the finger may stray from it
/// along each screen axis while the aim ray still lands on that piece.
/// </summary>
public readonly record struct DragWindow(Vec2 Centre, float Left, float Right, float Down, float Up)
{
    /// <summary>The window across the screen, in pixels.</summary>
    public float Width => Left + Right;

    /// <summary>The window up and down the screen, in pixels.</summary>
    public float Height => Down + Up;

    /// <summary>The narrower of the two.</summary>
    public float Narrowest => MathF.Min(Width, Height);
}
