/*
 * Checks how alpha passes down the UI tree and which elements reach the draw list, and in what
 * order. The tests build a small tree in the callback of UiWorld.Start, change alphas, and run a
 * frame before looking at the result. A private painter records colours, so the alpha that is
 * really painted can be checked without a screen.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Ui;

namespace Hookline.Engine.Tests.Ui;

public sealed class AlphaTests
{
    [Fact]
    public void Alpha_MultipliesDownTheTree_IntoWhatIsDrawn()
    {
        UiArea group = null!;
        UiPanel panel = null!;
        using UiWorld world = UiWorld.Start(new Vec2(540f, 960f), (scene, root) =>
        {
            group = UiWorld.Add<UiArea>(scene, root, "Group", a => a.Stretch());
            // An object without a UI element sits between group and panel, so alpha must pass
            // through it.
            SceneObject plain = scene.CreateObject("NoElement", group.Object);
            panel = UiWorld.Add<UiPanel>(scene, plain, "Panel", p => p.Colour = new Colour(1f, 0f, 0f, 0.5f));
        });
        world.Canvas.Alpha = 0.5f;
        ((IAlphaTarget)group).Alpha = 0.5f;
        panel.Alpha = 0.8f;
        world.Frames(1);

        // Canvas 0.5 × group 0.5 × panel 0.8 = 0.2; the panel's colour is not part of this figure.
        Assert.Equal(0.2f, panel.EffectiveAlpha, 1e-5f);
        var painter = new RecordingPainter();
        painter.SetTransform(panel.LocalToCanvas);
        panel.Paint(painter);
        // Painting also multiplies by the colour's own alpha: 0.2 × 0.5 = 0.1.
        Assert.Equal(0.1f, painter.Fills[0].A, 1e-5f);
    }

    [Fact]
    public void FullyTransparentBranch_LeavesTheDrawList_AndComesBackWhenFadedIn()
    {
        UiArea group = null!;
        UiPanel panel = null!;
        using UiWorld world = UiWorld.Start(new Vec2(540f, 960f), (scene, root) =>
        {
            group = UiWorld.Add<UiArea>(scene, root, "Group", a => a.Stretch());
            panel = UiWorld.Add<UiPanel>(scene, group.Object, "Panel");
        });
        // Shows that the panel is listed at first, so its absence below is due to the fade.
        Assert.Contains(panel, world.Ui.DrawList);

        group.Alpha = 0f;
        world.Frames(1);
        Assert.DoesNotContain(panel, world.Ui.DrawList);

        // Deliberately above the range; it reads back as 1.
        group.Alpha = 2f;
        world.Frames(1);
        Assert.Equal(1f, group.Alpha);
        Assert.Contains(panel, world.Ui.DrawList);
    }

    [Fact]
    public void DrawList_PutsParentsBeforeChildren_AndLaterSiblingsOnTop()
    {
        using UiWorld world = UiWorld.Start(new Vec2(540f, 960f), (scene, root) =>
        {
            UiPanel first = UiWorld.Add<UiPanel>(scene, root, "First");
            UiWorld.Add<UiLabel>(scene, first.Object, "FirstChild");
            UiWorld.Add<UiIcon>(scene, root, "Second");
        });

        var names = new List<string>();
        foreach (UiElement element in world.Ui.DrawList)
        {
            names.Add(element.Object.Name);
        }

        // Depth first: First's child comes before Second, so a later sibling covers the whole
        // earlier branch.
        Assert.Equal(["Canvas", "First", "FirstChild", "Second"], names);
    }

    /// <summary>
    /// Stores the colour of each draw call whatever the shape, so Fills[0] is the first thing
    /// painted. Transforms are ignored.
    /// </summary>
    private sealed class RecordingPainter : IUiPainter
    {
        public List<Colour> Fills { get; } = [];

        public void SetTransform(in Matrix3x2 localToCanvas)
        {
        }

        public void FillRect(Vec2 position, Vec2 size, float cornerRadius, Colour colour) => Fills.Add(colour);

        public void StrokeRect(Vec2 position, Vec2 size, float cornerRadius, float thickness, Colour colour) => Fills.Add(colour);

        public void FillCircle(Vec2 centre, float radius, Colour colour) => Fills.Add(colour);

        public void FillRing(Vec2 centre, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Colour colour) => Fills.Add(colour);

        public void FillTriangle(Vec2 a, Vec2 b, Vec2 c, Colour colour) => Fills.Add(colour);

        public void DrawLine(Vec2 from, Vec2 to, float thickness, Colour colour) => Fills.Add(colour);

        public void DrawText(UiLabel label, Vec2 position, Colour colour) => Fills.Add(colour);
    }
}
