using Hookline.Engine.Core;

namespace Hookline.Engine.Ui;

/// <summary>
/// What a UI element draws with. The window backend implements it; headless code never needs one.
/// Coordinates are the element's own units: origin at its top-left corner, x to the right, y down,
/// the element's rectangle spanning (0, 0) to its <see cref="UiElement.RectSize"/>. The painter maps
/// them to the screen through the transform it was last given. Angles are degrees from +x, turning
/// clockwise on the screen (y points down).
/// </summary>
public interface IUiPainter
{
    /// <summary>Sets the mapping from the next element's units to canvas units.</summary>
    void SetTransform(in Matrix3x2 localToCanvas);

    /// <summary>A filled rectangle with rounded corners (radius 0 for sharp ones).</summary>
    void FillRect(Vec2 position, Vec2 size, float cornerRadius, Colour colour);

    /// <summary>The outline of a rounded rectangle, drawn inside its edge.</summary>
    void StrokeRect(Vec2 position, Vec2 size, float cornerRadius, float thickness, Colour colour);

    /// <summary>A filled circle.</summary>
    void FillCircle(Vec2 centre, float radius, Colour colour);

    /// <summary>A filled ring or arc between two radii and two angles.</summary>
    void FillRing(Vec2 centre, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Colour colour);

    /// <summary>A filled triangle; the winding does not matter.</summary>
    void FillTriangle(Vec2 a, Vec2 b, Vec2 c, Colour colour);

    /// <summary>A straight stroke with square ends.</summary>
    void DrawLine(Vec2 from, Vec2 to, float thickness, Colour colour);

    /// <summary>The text of a label at <paramref name="position"/> (top-left of the text), at the label's size.</summary>
    void DrawText(UiLabel label, Vec2 position, Colour colour);
}
