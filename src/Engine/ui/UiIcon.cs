/*
 * Draws a simple vector picture, chosen by an enum value, through the painter. Painting starts
 * from the rectangle and effective alpha that the last layout stored, reduces them to a centred
 * square and two shaded colours, then either draws directly or hands over to a helper for the
 * longer pictures. The helpers are static and keep no state, so a picture depends only on the
 * values passed in. Measures are fractions of the square's side or half-side, which lets a picture
 * scale with its element.
 */
using Hookline.Engine.Core;

namespace Hookline.Engine.Ui;

/// <summary>
/// A small picture drawn from shapes (see <see cref="UiIconShape"/>), fitted into the largest square
/// centred in the element's rectangle.
/// </summary>
public sealed class UiIcon : UiElement
{
    /// <summary>
    /// PaintStar's 36-degree step is 360 / (5 * 2) written out, so changing this count means
    /// changing that step too; the rays derive their angles from RayCount.
    /// </summary>
    private const int StarPoints = 5;
    private const int RayCount = 12;

    /// <summary>Which picture to draw.</summary>
    [SceneField]
    public UiIconShape Shape { get; set; } = UiIconShape.Coin;

    /// <summary>The main colour; shapes derive their darker and lighter parts from it.</summary>
    [SceneField]
    public Colour Colour { get; set; } = new(1f, 0.78f, 0.15f);

    /// <summary>The second colour: eyes and mouth of a face, the stamp of a coin.</summary>
    [SceneField]
    public Colour DetailColour { get; set; } = new(0.45f, 0.28f, 0.05f);

    /// <inheritdoc/>
    public override void Paint(IUiPainter painter)
    {
        Vec2 size = RectSize;
        float side = MathF.Min(size.X, size.Y);
        // Half the leftover space goes on each side: a 200 x 100 rectangle gives side 100, origin
        // (50, 0), centre (100, 50) and r 50.
        Vec2 origin = (size - new Vec2(side)) * 0.5f;
        Vec2 centre = origin + new Vec2(side * 0.5f);
        float r = side * 0.5f;
        // Shading happens once, here. The helpers derive their tones from these results, so fade
        // and pressed brightness carry through; shading again would apply both twice.
        Colour main = Shade(Colour);
        Colour detail = Shade(DetailColour);
        // A value without a case draws nothing.
        switch (Shape)
        {
            case UiIconShape.Coin:
                PaintCoin(painter, centre, r, main, detail);
                break;
            case UiIconShape.Star:
                PaintStar(painter, centre, r, main);
                break;
            case UiIconShape.Play:
                painter.FillTriangle(At(origin, side, 0.28f, 0.16f), At(origin, side, 0.28f, 0.84f), At(origin, side, 0.86f, 0.5f), main);
                break;
            case UiIconShape.Check:
                // The strokes overlap near the lower corner, the second starting left of the first
                // one's end, so the bend has no gap.
                painter.DrawLine(At(origin, side, 0.14f, 0.54f), At(origin, side, 0.42f, 0.8f), side * 0.16f, main);
                painter.DrawLine(At(origin, side, 0.36f, 0.82f), At(origin, side, 0.88f, 0.22f), side * 0.16f, main);
                break;
            case UiIconShape.Cross:
                painter.DrawLine(At(origin, side, 0.18f, 0.18f), At(origin, side, 0.82f, 0.82f), side * 0.16f, main);
                painter.DrawLine(At(origin, side, 0.82f, 0.18f), At(origin, side, 0.18f, 0.82f), side * 0.16f, main);
                break;
            case UiIconShape.Restart:
                painter.FillRing(centre, r * 0.52f, r * 0.78f, -60f, 230f, main);
                PaintArrowHead(painter, centre, r, main);
                break;
            case UiIconShape.SadFace:
                PaintSadFace(painter, centre, r, main, detail);
                break;
            case UiIconShape.Rays:
                PaintRays(painter, centre, r, main);
                break;
            case UiIconShape.Dot:
                painter.FillCircle(centre, r, main);
                break;
        }
    }

    private static Vec2 At(Vec2 origin, float side, float x, float y) => origin + new Vec2(x * side, y * side);

    /// <summary>
    /// With y pointing down, growing angles turn clockwise on screen: 0 is right, 90 is down and
    /// -90 is up.
    /// </summary>
    private static Vec2 Polar(Vec2 centre, float radius, float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        return centre + new Vec2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
    }

    /// <summary>
    /// Channels are capped at 1 because a factor may exceed it: 0.78 * 1.35 = 1.053 becomes 1.
    /// Alpha is left alone.
    /// </summary>
    private static Colour Scale(Colour c, float factor) =>
        new(MathF.Min(1f, c.R * factor), MathF.Min(1f, c.G * factor), MathF.Min(1f, c.B * factor), c.A);

    private static void PaintCoin(IUiPainter painter, Vec2 centre, float r, Colour main, Colour detail)
    {
        // Painted back to front; this darker disc sits slightly lower and shows as the coin's
        // thickness beneath the rim.
        painter.FillCircle(centre + new Vec2(0f, r * 0.08f), r * 0.96f, Scale(main, 0.62f));
        painter.FillCircle(centre, r * 0.94f, Scale(main, 0.8f));
        painter.FillCircle(centre, r * 0.76f, main);
        painter.FillRing(centre, r * 0.6f, r * 0.68f, 0f, 360f, Scale(main, 0.85f));
        painter.FillRect(centre + new Vec2(-r * 0.12f, -r * 0.38f), new Vec2(r * 0.24f, r * 0.76f), r * 0.12f, detail.WithAlpha(detail.A * 0.55f));
        painter.FillRing(centre, r * 0.8f, r * 0.9f, 200f, 250f, Scale(main, 1.35f).WithAlpha(main.A * 0.8f));
    }

    private static void PaintStar(IUiPainter painter, Vec2 centre, float r, Colour main)
    {
        Colour shadow = Scale(main, 0.72f);
        for (int i = 0; i < StarPoints * 2; i++)
        {
            // Starts at the top. Even steps run from a tip to a notch at 0.45 r, odd ones from a
            // notch to the next tip: i = 0 spans -90 to -54, i = 1 spans -54 to -18.
            float a0 = -90f + (i * 36f);
            float a1 = a0 + 36f;
            float r0 = i % 2 == 0 ? r : r * 0.45f;
            float r1 = i % 2 == 0 ? r * 0.45f : r;
            // The right half of each point is shaded a little for depth.
            painter.FillTriangle(centre, Polar(centre, r0, a0), Polar(centre, r1, a1), i % 2 == 0 ? main : shadow);
        }
    }

    private static void PaintArrowHead(IUiPainter painter, Vec2 centre, float r, Colour main)
    {
        // 0.65 r is midway between the ring's radii of 0.52 r and 0.78 r, and -60 matches the
        // ring's first angle, so these must change together.
        Vec2 tip = Polar(centre, r * 0.65f, -60f);
        painter.FillTriangle(tip + new Vec2(-r * 0.34f, -r * 0.22f), tip + new Vec2(r * 0.3f, -r * 0.3f), tip + new Vec2(r * 0.08f, r * 0.36f), main);
    }

    private static void PaintSadFace(IUiPainter painter, Vec2 centre, float r, Colour main, Colour detail)
    {
        painter.FillCircle(centre + new Vec2(0f, r * 0.06f), r, Scale(main, 0.75f));
        painter.FillCircle(centre, r * 0.96f, main);
        painter.FillCircle(centre + new Vec2(-r * 0.34f, -r * 0.2f), r * 0.13f, detail);
        painter.FillCircle(centre + new Vec2(r * 0.34f, -r * 0.2f), r * 0.13f, detail);
        // The ring's centre lies low on the face, so an arc around its top (270 degrees in Polar's
        // terms) curves down at both ends.
        painter.FillRing(centre + new Vec2(0f, r * 0.62f), r * 0.34f, r * 0.46f, 215f, 325f, detail);
    }

    private static void PaintRays(IUiPainter painter, Vec2 centre, float r, Colour main)
    {
        // A quarter of the spacing on either side of a ray's axis: 30 / 4 = 7.5, giving 15-degree
        // rays with 15-degree gaps.
        const float half = 360f / RayCount / 4f;
        for (int i = 0; i < RayCount; i++)
        {
            float a = i * (360f / RayCount);
            painter.FillTriangle(centre, Polar(centre, r, a - half), Polar(centre, r, a + half), main);
        }
    }
}
