/*
 * Checks which object hears a pointer press and its release when elements overlap, cannot take
 * input, block it, rotate or lie on separate canvases. The tests build a headless scene through
 * UiWorld, attach PointerRecorders that share one list, drive scripted input and compare the list,
 * so the order of entries is part of the check. StartOverlapping supplies the scene with two
 * squares; the tests of coordinates, rotation and canvas order build their own. Each press or
 * release is followed by at least one frame before the next input or the check.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Ui;

namespace Hookline.Engine.Tests.Ui;

public sealed class PointerRoutingTests
{
    // Two listening squares that overlap in the middle of a 1080×1920 canvas; Upper is drawn later.
    private static readonly Vec2 OnlyLower = new(400f, 900f);
    /// <summary>
    /// Lower spans x 300 to 600 and y 720 to 1020, Upper x 480 to 780 and y 900 to 1200. They share
    /// x 480 to 600 and y 900 to 1020, and this point is the middle of that.
    /// </summary>
    private static readonly Vec2 Overlap = new(540f, 960f);
    private static readonly Vec2 Nowhere = new(540f, 1700f);

    [Fact]
    public void Press_GoesToTheTopmostListener_UnderThePointer()
    {
        var heard = new List<string>();
        using UiWorld world = StartOverlapping(heard, out _, out _);

        world.Tap(Overlap);
        world.Tap(OnlyLower);
        // Hits neither square, so it must add nothing to the list.
        world.Tap(Nowhere);

        Assert.Equal(["Upper down", "Upper up", "Lower down", "Lower up"], heard);
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("element disabled")]
    [InlineData("listener disabled")]
    [InlineData("transparent")]
    [InlineData("parent transparent")]
    public void Press_PassesOverAnUpperListener_ThatCannotTakeIt(string state)
    {
        var heard = new List<string>();
        using UiWorld world = StartOverlapping(heard, out UiPanel upper, out _);
        switch (state)
        {
            case "inactive":
                upper.Object.SetActive(false);
                break;
            case "element disabled":
                upper.Enabled = false;
                break;
            case "listener disabled":
                upper.Object.GetComponent<PointerRecorder>()!.Enabled = false;
                break;
            case "transparent":
                upper.Alpha = 0f;
                break;
            case "parent transparent":
                // Upper's parent is UpperGroup, which does not hold Lower. Fading the shared Group
                // instead would rule out both squares and leave nothing to hear the tap.
                upper.Object.Parent!.GetComponent<UiArea>()!.Alpha = 0f;
                break;
        }

        world.Tap(Overlap);

        Assert.Equal(["Lower down", "Lower up"], heard);
    }

    [Fact]
    public void Press_IsSwallowed_ByABlockingElementOnTop_ButNotByAPlainOne()
    {
        var heard = new List<string>();
        // Set inside the build callback, which has run by the time UiWorld.Start returns. The
        // callback comes after both squares are built, so the cover lies on top of them.
        UiPanel cover = null!;
        using UiWorld world = StartOverlapping(heard, out _, out _, (scene, root) =>
            cover = UiWorld.Add<UiPanel>(scene, root, "Cover", p => p.Stretch()));

        world.Tap(Overlap);
        // The cover has no recorder, so the first tap reaches Upper through it. Once it blocks,
        // the second tap adds no entry, not even for Lower beneath.
        cover.BlocksPointer = true;
        world.Tap(Overlap);

        Assert.Equal(["Upper down", "Upper up"], heard);
    }

    [Fact]
    public void PressAndRelease_AreDeliveredOnceEach_WhileThePressIsHeld()
    {
        var heard = new List<string>();
        using UiWorld world = StartOverlapping(heard, out _, out _);

        world.Input.Press(world.InputPoint(Overlap));
        world.Frames(1);
        Assert.Equal(["Upper down"], heard);
        // A shift of 5 units stays inside both squares, so neither the move nor the 20 held frames
        // may add an entry.
        world.Input.MoveTo(world.InputPoint(Overlap + new Vec2(5f, 5f)));
        world.Frames(20);
        world.Input.Release();
        world.Frames(20);

        Assert.Equal(["Upper down", "Upper up"], heard);
    }

    [Fact]
    public void Release_GoesBackToThePressedObject_EvenOutsideIt()
    {
        var heard = new List<string>();
        using UiWorld world = StartOverlapping(heard, out _, out _);

        world.Input.Press(world.InputPoint(Overlap));
        world.Frames(1);
        // y 1700 is past Upper's lower edge at 1200. The release still goes to Upper, which heard
        // the press, but with IsOverTarget false, hence "outside".
        world.Input.MoveTo(world.InputPoint(Nowhere));
        world.Frames(1);
        world.Input.Release();
        world.Frames(1);

        Assert.Equal(["Upper down", "Upper up outside"], heard);
    }

    [Fact]
    public void Listener_ThatRemovesItselfOnRelease_LetsTheNextPressThrough()
    {
        var heard = new List<string>();
        using UiWorld world = StartOverlapping(heard, out UiPanel upper, out _);
        // Upper goes inactive inside its own PointerUp call. That first release must not reach
        // Lower as well; only the second tap may.
        upper.Object.GetComponent<PointerRecorder>()!.DeactivateOnUp = true;

        world.Tap(Overlap);
        world.Tap(Overlap);

        Assert.Equal(["Upper down", "Upper up", "Lower down", "Lower up"], heard);
        Assert.False(upper.Object.ActiveSelf);
    }

    [Fact]
    public void PointerY_CountsFromTheBottomOfTheInput_AndFromTheTopOfTheCanvas()
    {
        var heard = new List<string>();
        using UiWorld world = UiWorld.Start(new Vec2(540f, 960f), (scene, root) =>
        {
            UiPanel top = UiWorld.Add<UiPanel>(scene, root, "Top", p => p.Place(new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(1080f, 200f), Vec2.Zero));
            top.Object.AddComponent<PointerRecorder>().Heard = heard;
        });

        // 50 pixels from the bottom of the window: far below the strip at the top.
        world.Input.Press(new Vec2(270f, 50f));
        world.Frames(1);
        world.Input.Release();
        world.Frames(1);
        // The window is half the canvas size, so input y 50 is (960 - 50) / 0.5 = canvas y 1820.
        Assert.Empty(heard);

        // 50 pixels from the top: canvas y 100, inside the 200-unit strip.
        world.Input.Press(new Vec2(270f, 910f));
        world.Frames(1);
        Assert.Equal(["Top down"], heard);
    }

    [Fact]
    public void HitTest_FollowsAnElementsRotation()
    {
        var heard = new List<string>();
        UiPanel bar = null!;
        using UiWorld world = UiWorld.Start(new Vec2(540f, 960f), (scene, root) =>
        {
            bar = UiWorld.Add<UiPanel>(scene, root, "Bar", p => p.Place(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(600f, 100f), Vec2.Zero));
            bar.Object.AddComponent<PointerRecorder>().Heard = heard;
        });
        // Unrotated, the bar covers y 910 to 1010 and misses this point at y 1210. Turned by 90
        // degrees about its centre, its length of 600 runs from y 660 to 1260 and takes the point
        // in.
        Vec2 belowCentre = new(540f, 960f + 250f);

        world.Tap(belowCentre);
        Assert.Empty(heard);

        bar.Transform.LocalEulerAngles = new Vec3(0f, 0f, 90f);
        world.Tap(belowCentre);
        Assert.Equal(["Bar down", "Bar up"], heard);
    }

    [Fact]
    public void Canvases_TakePressesInSortOrder_HighestFirst()
    {
        var heard = new List<string>();
        using UiWorld world = UiWorld.Start(new Vec2(540f, 960f), (scene, root) =>
        {
            UiArea front = UiWorld.Add<UiArea>(scene, root, "Front", a => a.Stretch());
            front.Object.AddComponent<PointerRecorder>().Heard = heard;

            // Created later, but sorted beneath the first canvas.
            SceneObject backRoot = scene.CreateObject("BackCanvas");
            backRoot.AddComponent<Canvas>().SortOrder = -1;
            UiArea back = UiWorld.Add<UiArea>(scene, backRoot, "Back", a => a.Stretch());
            back.Object.AddComponent<PointerRecorder>().Heard = heard;
        });

        world.Tap(Overlap);
        // This is the root canvas, which holds Front. With it off, the same point falls through to
        // Back.
        world.Canvas.Enabled = false;
        world.Tap(Overlap);

        Assert.Equal(["Front down", "Front up", "Back down", "Back up"], heard);
    }

    /// <summary>
    /// Builds Lower, then Upper inside a group of its own, both under one shared Group and both
    /// writing to the same list. The optional callback runs last, so what it adds to the root comes
    /// after the squares.
    /// </summary>
    private static UiWorld StartOverlapping(List<string> heard, out UiPanel upper, out UiPanel lower, Action<Scene, SceneObject>? more = null)
    {
        // A lambda cannot assign an out parameter, so the panels are caught in locals and copied
        // out after the build.
        UiPanel u = null!, l = null!;
        UiWorld world = UiWorld.Start(new Vec2(540f, 960f), (scene, root) =>
        {
            UiArea group = UiWorld.Add<UiArea>(scene, root, "Group", a => a.Stretch());
            // Pivot (1, 1) puts the lower right corner 60 past the canvas centre, at (600, 1020).
            l = UiWorld.Add<UiPanel>(scene, group.Object, "Lower", p => p.Place(new Vec2(0.5f, 0.5f), Vec2.One, new Vec2(300f, 300f), new Vec2(60f, 60f)));
            l.Object.AddComponent<PointerRecorder>().Heard = heard;
            UiArea upperGroup = UiWorld.Add<UiArea>(scene, group.Object, "UpperGroup", a => a.Stretch());
            // Pivot (0, 0) puts the upper left corner 60 short of the centre, at (480, 900).
            u = UiWorld.Add<UiPanel>(scene, upperGroup.Object, "Upper", p => p.Place(new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(300f, 300f), new Vec2(-60f, -60f)));
            u.Object.AddComponent<PointerRecorder>().Heard = heard;
            more?.Invoke(scene, root);
        });
        upper = u;
        lower = l;
        return world;
    }
}
