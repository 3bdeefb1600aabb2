/*
 * Checks where UI elements end up on the canvas: anchoring and stretching, turning and scaling
 * about a pivot, and the fitting, shrinking and aligning of label text. Each test builds its
 * elements in the UiWorld.Start callback and compares computed corners or sizes with hand-worked
 * figures. Changes made afterwards are followed by a frame, which brings the layout up to date
 * before it is read. Where text widths matter, CountingMeasurer replaces the real measurer so that
 * they are predictable.
 */
using Hookline.Engine.Ui;

namespace Hookline.Engine.Tests.Ui;

public sealed class LayoutTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// The scales match the smaller of width / 1080 and height / 1920, and the canvas is the window
    /// divided by that. For 720 × 1920 the choice is between 0.667 and 1, so the canvas becomes
    /// 1080 × 2880.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f, 0.5f, 1080f, 1920f)]
    [InlineData(1080f, 1080f, 0.5625f, 1920f, 1920f)]
    [InlineData(720f, 1920f, 0.6666667f, 1080f, 2880f)]
    public void AnchoredRects_FollowTheCanvas_AtEachWindowSize(float screenW, float screenH, float scale, float canvasW, float canvasH)
    {
        UiArea pinned = null!, stretched = null!, parent = null!, child = null!;
        using UiWorld world = UiWorld.Start(new Vec2(screenW, screenH), (scene, root) =>
        {
            pinned = UiWorld.Add<UiArea>(scene, root, "Pinned", a => a.Place(new Vec2(1f, 0f), new Vec2(1f, 0f), new Vec2(200f, 100f), new Vec2(-20f, 30f)));
            stretched = UiWorld.Add<UiArea>(scene, root, "Stretched", a => a.Stretch(10f, 20f, 30f, 40f));
            parent = UiWorld.Add<UiArea>(scene, root, "Parent", a => a.Place(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(400f, 300f), Vec2.Zero));
            child = UiWorld.Add<UiArea>(scene, parent.Object, "Child", a => a.Place(new Vec2(0f, 1f), new Vec2(0f, 1f), new Vec2(50f, 50f), new Vec2(5f, -5f)));
        });

        Assert.Equal(scale, world.Canvas.Scale, Tolerance);
        AssertNear(new Vec2(canvasW, canvasH), world.Canvas.RectSize);

        // Pinned to the top right with y growing downwards: on a 1080-wide canvas the right edge
        // is at 1080 - 20 = 1060 and the left at 1060 - 200 = 860.
        AssertNear(new Vec2(canvasW - 220f, 30f), pinned.CanvasCorners.TopLeft);
        AssertNear(new Vec2(canvasW - 20f, 130f), pinned.CanvasCorners.BottomRight);

        // The four Stretch values act as insets from the left, top, right and bottom.
        AssertNear(new Vec2(10f, 20f), stretched.CanvasCorners.TopLeft);
        AssertNear(new Vec2(canvasW - 30f, canvasH - 40f), stretched.CanvasCorners.BottomRight);

        // The canvas centre less half of 400 × 300; in the first row (540 - 200, 960 - 150) =
        // (340, 810).
        Vec2 parentTopLeft = new Vec2(canvasW * 0.5f, canvasH * 0.5f) - new Vec2(200f, 150f);
        AssertNear(parentTopLeft, parent.CanvasCorners.TopLeft);
        // The child hangs from the parent's bottom left corner, so its top is 300 - 50 - 5 = 245
        // below the parent's top.
        AssertNear(parentTopLeft + new Vec2(5f, 300f - 50f - 5f), child.CanvasCorners.TopLeft);
        AssertNear(new Vec2(50f, 50f), child.RectSize);
    }

    [Fact]
    public void Element_TurnsAndScalesAboutItsPivot_FromItsObjectsTransform()
    {
        UiArea parent = null!, child = null!;
        using UiWorld world = UiWorld.Start(new Vec2(540f, 960f), (scene, root) =>
        {
            parent = UiWorld.Add<UiArea>(scene, root, "Parent", a => a.Place(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(200f, 100f), Vec2.Zero));
            child = UiWorld.Add<UiArea>(scene, parent.Object, "Child", a => a.Place(new Vec2(1f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(20f, 20f), Vec2.Zero));
        });

        // A quarter turn about z, counter-clockwise on the screen, at half size.
        parent.Transform.LocalEulerAngles = new Vec3(0f, 0f, 90f);
        parent.Transform.LocalScale = new Vec3(0.5f, 0.5f, 1f);
        world.Frames(1);

        Vec2 centre = new(540f, 960f);
        // The corner starts at (-100, -50) from the centre and halves to (-50, -25). A
        // counter-clockwise quarter turn with y downwards maps (x, y) to (y, -x), giving (-25,
        // 50).
        AssertNear(centre + new Vec2(-25f, 50f), parent.CanvasCorners.TopLeft);
        AssertNear(centre + new Vec2(25f, -50f), parent.CanvasCorners.BottomRight);

        // The child sat at the parent's right edge; it turns with it to the top, and shrinks with it.
        var childCentre = Vec2.Transform(new Vec2(10f, 10f), child.LocalToCanvas);
        // The local point (10, 10) is the middle of the 20 × 20 child. It lay 100 to the right of
        // the parent's centre, which halves to 50 and turns to point up.
        AssertNear(centre + new Vec2(0f, -50f), childCentre);
        // The child's own size halves too, to 10 × 10, so its diagonal is 10√2.
        Assert.Equal(10f * MathF.Sqrt(2f), Vec2.Distance(child.CanvasCorners.TopLeft, child.CanvasCorners.BottomRight), Tolerance);
    }

    [Fact]
    public void Label_FitsItsRectToItsText_AndAlignsTheTextInside()
    {
        UiLabel label = null!, right = null!;
        using UiWorld world = UiWorld.Start(new Vec2(540f, 960f), (scene, root) =>
        {
            label = UiWorld.Add<UiLabel>(scene, root, "Level", l =>
            {
                l.Text = "Level 1";
                l.FontSize = 50f;
                l.FitToText = true;
            });
            right = UiWorld.Add<UiLabel>(scene, root, "Coins", l =>
            {
                l.Place(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(400f, 100f), Vec2.Zero);
                l.Text = "250";
                l.HorizontalAlign = UiHorizontalAlign.Right;
                l.VerticalAlign = UiVerticalAlign.Bottom;
            });
        });

        Vec2 shortSize = label.RectSize;
        Assert.True(shortSize.X > 0f);
        // A fitted label with one line of text is as high as its font size.
        Assert.Equal(50f, shortSize.Y, Tolerance);

        label.Text = "Level 12";
        world.Frames(1);
        Assert.True(label.RectSize.X > shortSize.X, "a longer text widens a fitted label");

        // Right and bottom alignment make the text end exactly at the rectangle's far corner, here
        // (400, 100).
        Vec2 end = right.TextPosition + right.TextSize;
        AssertNear(right.RectSize, end);
    }

    [Fact]
    public void Label_ShrinkingToFit_DrawsATooWideTextJustSmallEnough_AndAShortOneAtItsOwnSize()
    {
        UiLabel label = null!, plain = null!;
        using UiWorld world = UiWorld.Start(new Vec2(540f, 960f), (scene, root) =>
        {
            label = UiWorld.Add<UiLabel>(scene, root, "Coins", l =>
            {
                l.Place(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(100f, 60f), Vec2.Zero);
                l.FontSize = 40f;
                l.ShrinkToFit = true;
                l.HorizontalAlign = UiHorizontalAlign.Right;
                l.SetNumber(12);
            });
            // Same rectangle and font size but no ShrinkToFit, as the control for the last
            // assertions.
            plain = UiWorld.Add<UiLabel>(scene, root, "Plain", l =>
            {
                l.Place(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(100f, 60f), Vec2.Zero);
                l.FontSize = 40f;
                l.SetNumber(123456);
            });
        });
        // Makes widths exact: half the font size per character, so "12" at 40 is 2 × 40 × 0.5 = 40
        // wide.
        world.Ui.TextMeasurer = new CountingMeasurer();
        world.Frames(1);

        // Two digits (40 wide) fit: drawn as authored.
        Assert.Equal(40f, label.DrawnFontSize, Tolerance);

        // Six digits (120 wide) in 100: drawn at 100/120 of the size, filling the width exactly, still right-aligned.
        label.SetNumber(123456);
        world.Frames(1);
        Assert.Equal(40f * 100f / 120f, label.DrawnFontSize, Tolerance);
        // Height shrinks in the same proportion as width, from 40 to about 33.3.
        AssertNear(new Vec2(100f, 40f * 100f / 120f), label.TextSize);
        // Text as wide as its rectangle leaves no slack, so even right-aligned it starts at 0.
        Assert.Equal(0f, label.TextPosition.X, Tolerance);

        // Back to a short number: full size again. A label without the flag runs over its rectangle.
        label.SetNumber(7);
        world.Frames(1);
        Assert.Equal(40f, label.DrawnFontSize, Tolerance);
        Assert.Equal(40f, plain.DrawnFontSize, Tolerance);
        Assert.Equal(120f, plain.TextSize.X, Tolerance);
    }

    [Fact]
    public void Label_MeasuresOnlyWhenItsTextOrSizeChanges()
    {
        UiLabel label = null!;
        using UiWorld world = UiWorld.Start(new Vec2(540f, 960f), (scene, root) =>
            label = UiWorld.Add<UiLabel>(scene, root, "Coins", l => l.SetNumber(5)));
        // Put in place after Start, so measuring done while the world was built is not counted.
        var measurer = new CountingMeasurer();
        world.Ui.TextMeasurer = measurer;

        world.Frames(10);
        label.SetNumber(5);
        world.Frames(10);
        // One call for the new measurer over 20 frames; setting the same number again adds none.
        Assert.Equal(1, measurer.Calls);

        label.SetNumber(6);
        world.Frames(3);
        label.FontSize = 60f;
        world.Frames(3);
        // The new number and the new font size add one call each: 1 + 1 + 1 = 3, however many
        // frames run.
        Assert.Equal(3, measurer.Calls);
        Assert.Equal("6", label.Text);
    }

    /// <summary>
    /// Allows a distance below 0.01, looser than Tolerance, because corners pass through several
    /// float transforms.
    /// </summary>
    private static void AssertNear(Vec2 expected, Vec2 actual)
    {
        Assert.True(Vec2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    private sealed class CountingMeasurer : ITextMeasurer
    {
        public int Calls { get; private set; }

        /// <summary>
        /// Depends only on text length and font size, so "123456" at 40 measures 120 × 40 on any
        /// machine.
        /// </summary>
        public Vec2 Measure(string text, float fontSize)
        {
            Calls++;
            return new Vec2(text.Length * fontSize * 0.5f, fontSize);
        }
    }
}
