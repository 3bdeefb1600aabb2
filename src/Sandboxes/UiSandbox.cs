/*
 * Builds a level's canvas, HUD and panels as a tree of scene objects, either whole through Build
 * or as a smaller overlay through BuildLevelOverlay. Both entry points create the canvas root
 * first, then call the section builders, which return the players, buttons and other objects that
 * have to be wired up afterwards. The wiring comes last: buttons are bound by operation name to a
 * SandboxPanelActions on the root, and a SandboxMotion there turns the rays and drives the
 * progress bar. Every element is made through Element, which attaches it to its parent and then
 * runs the caller's setup. Positions are in canvas units, with y growing downwards.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Ui;

namespace Hookline.Sandboxes;

/// <summary>
/// <c>--scene sandbox/ui</c>: the HUD and panels of a level on one canvas, built in code. The level
/// label, the coin count, the progress bar, a win panel whose continue button replays the panel's
/// show animation, a defeat panel, and a start-screen strip whose release plays an intro.
/// </summary>
public static class UiSandbox
{
    /// <summary>
    /// Ink and Paper are the dark and light pair: outlines and dark digits take Ink, while cards,
    /// icons and light digits take Paper.
    /// </summary>
    private static readonly Colour Ink = Colour.FromBytes(34, 42, 84);
    private static readonly Colour Paper = Colour.FromBytes(252, 250, 255);
    private static readonly Colour Gold = Colour.FromBytes(255, 200, 40);
    private static readonly Colour Green = Colour.FromBytes(88, 204, 72);
    private static readonly Colour GreenDark = Colour.FromBytes(46, 140, 44);
    private static readonly Colour Orange = Colour.FromBytes(255, 140, 48);
    private static readonly Colour Red = Colour.FromBytes(238, 78, 84);
    private static readonly Colour RedDark = Colour.FromBytes(170, 40, 52);
    /// <summary>
    /// The last component is alpha, so at 0.45 whatever lies behind the HUD panels still shows
    /// through them.
    /// </summary>
    private static readonly Colour Shade = new(0.05f, 0.08f, 0.2f, 0.45f);

    /// <summary>Builds the sandbox into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        SceneObject root = scene.CreateObject("Canvas");
        root.AddComponent<Canvas>();

        // The HUD has to come before the start screen, because the intro player it returns is
        // handed to that screen to be played on release.
        SequencePlayer intro = BuildHud(scene, root, out UiSlider progress);
        (SequencePlayer winShow, SceneObject rays, SceneObject continueButton) = BuildWinPanel(scene, root);
        (SequencePlayer defeatShow, SceneObject restartButton) = BuildDefeatPanel(scene, root);
        BuildStartScreen(scene, root, intro);

        // The actions are added once both panels exist, since they need the panels' players and
        // the buttons that are bound to them.
        SandboxPanelActions actions = root.AddComponent<SandboxPanelActions>();
        actions.WinShow = winShow;
        actions.DefeatShow = defeatShow;
        Bind(continueButton, actions, nameof(SandboxPanelActions.Continue));
        Bind(restartButton, actions, nameof(SandboxPanelActions.Restart));

        // From here on the motion writes the bar's value every frame, so the value set in BuildHud
        // is only a starting one.
        SandboxMotion motion = root.AddComponent<SandboxMotion>();
        motion.Spin = rays;
        motion.Progress = progress;
    }

    /// <summary>
    /// The HUD of a level (level label, coin count, progress bar) and a win panel with its continue
    /// button, made smaller and set low so that the 3D view stays in sight: the look sandbox's overlay.
    /// </summary>
    public static void BuildLevelOverlay(Scene scene)
    {
        SceneObject root = scene.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        // The intro player that BuildHud returns is not kept, because this overlay has no start
        // screen to play it.
        BuildHud(scene, root, out UiSlider progress);
        SceneObject low = Element<UiArea>(scene, root, "LowHalf", a =>
        {
            a.Stretch();
            a.Pivot = new Vec2(0.5f, 1f);
        }).Object;
        // The scale sits on this wrapper and not on the win panel, whose show animation writes the
        // panel's own scale and ends at one, which would undo the 0.6. With the pivot at the
        // bottom middle, the panel shrinks towards the lower edge.
        low.Transform.LocalScale = new Vec3(0.6f, 0.6f, 1f);
        (SequencePlayer winShow, SceneObject rays, SceneObject continueButton) = BuildWinPanel(scene, low);

        // DefeatShow stays null, as no defeat panel is built here; only Continue is bound, and it
        // uses WinShow alone.
        SandboxPanelActions actions = root.AddComponent<SandboxPanelActions>();
        actions.WinShow = winShow;
        Bind(continueButton, actions, nameof(SandboxPanelActions.Continue));
        SandboxMotion motion = root.AddComponent<SandboxMotion>();
        motion.Spin = rays;
        motion.Progress = progress;
    }

    /// <summary>
    /// Returns the intro player and passes the slider out, because the callers wire them to
    /// different components.
    /// </summary>
    private static SequencePlayer BuildHud(Scene scene, SceneObject root, out UiSlider progress)
    {
        SceneObject hud = Element<UiArea>(scene, root, "Hud", a => a.Stretch()).Object;

        Element<UiLabel>(scene, hud, "LevelNum", l =>
        {
            l.Place(new Vec2(0.5f, 0f), new Vec2(0.5f, 0.5f), new Vec2(600f, 100f), new Vec2(0f, 140f));
            l.Text = "Level 12";
            l.FontSize = 84f;
            StyleHeading(l, Ink);
        });

        SceneObject bar = Element<UiArea>(scene, hud, "Progress", a =>
            a.Place(new Vec2(0.5f, 0f), new Vec2(0.5f, 0.5f), new Vec2(720f, 96f), new Vec2(0f, 250f))).Object;
        progress = Element<UiSlider>(scene, bar, "Bar", s =>
        {
            // The slider is 560 wide, centred in a bar of 720, so it runs from 80 to 640. The
            // badges centred on the bar's ends reach 46 inwards, which leaves a gap of 34 on each
            // side.
            s.Place(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(560f, 40f), Vector2.Zero);
            s.MinValue = 0f;
            s.MaxValue = 199f;
            s.Value = 120f;
            s.BackgroundColour = Shade;
            s.FillColour = Green;
            s.Padding = 7f;
        });
        LevelBadge(scene, bar, "From", 0f, "12", Green);
        LevelBadge(scene, bar, "To", 1f, "13", Paper.WithAlpha(0.9f));

        SceneObject coins = Element<UiPanel>(scene, hud, "Coins", p =>
        {
            // Anchor and pivot are both the top right corner, so the negative x brings the panel
            // 36 in from the right edge; the Settings panel mirrors this on the left with +36. A
            // radius of 52 is half the height of 104, which rounds the ends fully.
            p.Place(new Vec2(1f, 0f), new Vec2(1f, 0f), new Vec2(290f, 104f), new Vec2(-36f, 40f));
            p.Colour = Shade;
            p.CornerRadius = 52f;
        }).Object;
        Element<UiIcon>(scene, coins, "Coin", i =>
        {
            i.Place(new Vec2(0f, 0.5f), new Vec2(0f, 0.5f), new Vec2(84f, 84f), new Vec2(12f, 0f));
            i.Shape = UiIconShape.Coin;
            i.Colour = Gold;
        });
        Element<UiLabel>(scene, coins, "CoinsAmount", l =>
        {
            l.Place(new Vec2(1f, 0.5f), new Vec2(1f, 0.5f), new Vec2(170f, 80f), new Vec2(-30f, 2f));
            l.SetNumber(1250);
            l.FontSize = 60f;
            l.HorizontalAlign = UiHorizontalAlign.Right;
            l.ShadowOffset = new Vec2(0f, 4f);
        });

        SceneObject pause = Element<UiPanel>(scene, hud, "Settings", p =>
        {
            p.Place(Vector2.Zero, Vector2.Zero, new Vec2(104f, 104f), new Vec2(36f, 40f));
            p.Colour = Shade;
            p.CornerRadius = 30f;
        }).Object;
        Element<UiIcon>(scene, pause, "Icon", i =>
        {
            i.Stretch(22f, 22f, 22f, 22f);
            i.Shape = UiIconShape.Restart;
            i.Colour = Paper;
        });

        // The intro: the coin counter pops and the bar fades in when the start screen is released.
        SequencePlayer intro = hud.AddComponent<SequencePlayer>();
        // OutBack overshoots its end value before settling, which makes the pop. Both tracks end
        // at full scale and full alpha, so the HUD is left as it was built once the intro is over.
        intro.Tracks.Add(new SequenceTrack { Kind = SequenceTrackKind.Scale, Target = coins, Length = 0.45f, From = new Vec3(0.6f, 0.6f, 1f), To = Vec3.One, Ease = SequenceEase.OutBack });
        intro.Tracks.Add(new SequenceTrack { Kind = SequenceTrackKind.Fade, Target = bar, Length = 0.3f, FromAlpha = 0f, ToAlpha = 1f });
        return intro;
    }

    /// <summary>
    /// Puts a round badge on one end of the bar: side is the horizontal anchor, 0 for the left end
    /// and 1 for the right. The radius of 46 is half the size of 92, which makes the panel a
    /// circle.
    /// </summary>
    private static void LevelBadge(Scene scene, SceneObject bar, string name, float side, string number, Colour colour)
    {
        SceneObject badge = Element<UiPanel>(scene, bar, name, p =>
        {
            p.Place(new Vec2(side, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(92f, 92f), Vector2.Zero);
            p.Colour = colour;
            p.CornerRadius = 46f;
            p.OutlineWidth = 7f;
            p.OutlineColour = Paper;
            p.ShadowOffset = new Vec2(0f, 6f);
        }).Object;
        Element<UiLabel>(scene, badge, "Number", l =>
        {
            l.Stretch();
            l.Text = number;
            l.FontSize = 44f;
            // The exact comparison works because the callers pass the literals 0f and 1f; it gives
            // light digits on the green badge and dark ones on the pale badge.
            l.Colour = side == 0f ? Paper : Ink;
        });
    }

    private static (SequencePlayer Show, SceneObject Rays, SceneObject Button) BuildWinPanel(Scene scene, SceneObject root)
    {
        // The panel is 760 high and centred at y 820, so it covers 440 to 1200. The defeat panel
        // starts at 1240, and both can be seen together.
        SceneObject panel = Element<UiArea>(scene, root, "PopUpWin", a =>
            a.Place(new Vec2(0.5f, 0f), new Vec2(0.5f, 0.5f), new Vec2(860f, 760f), new Vec2(0f, 820f))).Object;

        SceneObject card = Element<UiPanel>(scene, panel, "Card", p =>
        {
            p.Stretch(0f, 90f, 0f, 0f);
            StyleCard(p);
        }).Object;

        SceneObject rays = Element<UiIcon>(scene, card, "Rays", i =>
        {
            i.Place(new Vec2(0.5f, 0f), new Vec2(0.5f, 0.5f), new Vec2(440f, 440f), new Vec2(0f, 190f));
            i.Shape = UiIconShape.Rays;
            i.Colour = new Colour(1f, 0.8f, 0.2f, 0.22f);
        }).Object;

        Ribbon(scene, panel, "LEVEL COMPLETE!", Orange);

        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger, higher and upright. For i = 0, 1, 2 this gives x -190, 0,
            // 190, sizes 150, 190, 150 and tilts of 12, 0 and -12 degrees, so the outer two mirror
            // each other.
            float x = (i - 1) * 190f;
            float size = i == 1 ? 190f : 150f;
            float y = i == 1 ? 120f : 150f;
            Element<UiIcon>(scene, card, $"Star{i}", icon =>
            {
                icon.Place(new Vec2(0.5f, 0f), new Vec2(0.5f, 0.5f), new Vec2(size, size), new Vec2(x, y));
                icon.Shape = UiIconShape.Star;
                icon.Colour = Gold;
            }).Transform.LocalEulerAngles = new Vec3(0f, 0f, (1 - i) * 12f);
        }

        // The amount sizes itself to its text, and the coin and the badge hang off its two ends, so no
        // number of digits runs under the badge; the row sits left by half the badge's extra width.
        SceneObject reward = Element<UiArea>(scene, card, "Reward", a =>
            a.Place(new Vec2(0.5f, 0f), new Vec2(0.5f, 0.5f), new Vec2(760f, 130f), new Vec2(0f, 320f))).Object;
        SceneObject amount = Element<UiLabel>(scene, reward, "TempCoinsAmount", l =>
        {
            // The coin reaches 18 + 112 = 130 past the left end of the text and the badge 22 + 150
            // = 172 past the right. Half of the 42 difference is 21, so an offset of -20 roughly
            // centres the whole row.
            l.Place(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(80f, 110f), new Vec2(-20f, 4f));
            l.FitToText = true;
            l.Text = "+30";
            l.FontSize = 96f;
            StyleHeading(l, Ink);
        }).Object;
        Element<UiIcon>(scene, amount, "Coin", i =>
        {
            i.Place(new Vec2(0f, 0.5f), new Vec2(1f, 0.5f), new Vec2(112f, 112f), new Vec2(-18f, -4f));
            i.Shape = UiIconShape.Coin;
            i.Colour = Gold;
        });
        SceneObject badge = Element<UiPanel>(scene, amount, "Multiplier", p =>
        {
            p.Place(new Vec2(1f, 0.5f), new Vec2(0f, 0.5f), new Vec2(150f, 84f), new Vec2(22f, -4f));
            p.Colour = Red;
            p.CornerRadius = 42f;
            p.ShadowOffset = new Vec2(0f, 6f);
            p.ShadowColour = RedDark;
        }).Object;
        badge.Transform.LocalEulerAngles = new Vec3(0f, 0f, 8f);
        Element<UiLabel>(scene, badge, "TextMultipler", l =>
        {
            l.Stretch();
            l.Text = "X2";
            l.FontSize = 56f;
        });

        SceneObject button = Button(scene, card, "ButtonContinue", "CONTINUE", Green, GreenDark, UiIconShape.Play, 170f);

        SequencePlayer show = panel.AddComponent<SequencePlayer>();
        show.PlayWhenEnabled = true;
        show.Tracks.Add(new SequenceTrack { Kind = SequenceTrackKind.Scale, Target = panel, Length = 0.4f, From = new Vec3(0.5f, 0.5f, 1f), To = Vec3.One, Ease = SequenceEase.OutBack });
        show.Tracks.Add(new SequenceTrack { Kind = SequenceTrackKind.Fade, Target = panel, Length = 0.25f, FromAlpha = 0f, ToAlpha = 1f });
        // The button waits until 0.3 and ends at 0.65, after the panel's own scale has finished at
        // 0.4. It is a descendant of the panel, so the two scales multiply while the tracks
        // overlap.
        show.Tracks.Add(new SequenceTrack { Kind = SequenceTrackKind.Scale, Target = button, Start = 0.3f, Length = 0.35f, From = new Vec3(0.2f, 0.2f, 1f), To = Vec3.One, Ease = SequenceEase.OutBack });
        return (show, rays, button);
    }

    private static (SequencePlayer Show, SceneObject Button) BuildDefeatPanel(Scene scene, SceneObject root)
    {
        SceneObject panel = Element<UiArea>(scene, root, "PopUpDefeat", a =>
            a.Place(new Vec2(0.5f, 0f), new Vec2(0.5f, 0.5f), new Vec2(860f, 400f), new Vec2(0f, 1440f))).Object;
        SceneObject card = Element<UiPanel>(scene, panel, "Card", p =>
        {
            p.Stretch(0f, 60f, 0f, 0f);
            StyleCard(p);
        }).Object;
        Ribbon(scene, panel, "LEVEL FAILED", Red);

        Element<UiIcon>(scene, card, "DefeatSmily", i =>
        {
            // The face covers x 85 to 255 of the card, and the button, placed below with its right
            // edge 50 in, covers 310 to 810, so the two stay 55 apart.
            i.Place(new Vec2(0f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(170f, 170f), new Vec2(170f, 20f));
            i.Shape = UiIconShape.SadFace;
            i.Colour = Gold;
            i.DetailColour = Ink;
        });

        SceneObject button = Button(scene, card, "Restart", "RESTART", Orange, Colour.FromBytes(196, 92, 24), UiIconShape.Restart, 0f);
        UiElement element = button.GetComponent<UiElement>()!;
        // Replaces the bottom-centre placement and the size that Button gave, so the bottom
        // argument of 0 passed above has no effect on the result.
        element.Place(new Vec2(1f, 0.5f), new Vec2(1f, 0.5f), new Vec2(500f, 140f), new Vec2(-50f, 20f));

        SequencePlayer show = panel.AddComponent<SequencePlayer>();
        show.PlayWhenEnabled = true;
        // The end position repeats the offset given to the panel in Place above; change both
        // together, or the panel will come to rest somewhere other than where it was laid out. It
        // rises 460 units from below.
        show.Tracks.Add(new SequenceTrack { Kind = SequenceTrackKind.Move, Target = panel, Length = 0.45f, From = new Vec3(0f, 1900f, 0f), To = new Vec3(0f, 1440f, 0f), Ease = SequenceEase.OutBack });
        return (show, button);
    }

    private static void BuildStartScreen(Scene scene, SceneObject root, SequencePlayer intro)
    {
        SceneObject area = Element<UiPanel>(scene, root, "StartScreen", p =>
        {
            // The anchors span the whole bottom edge, so the width follows the canvas and the 0 in
            // Size adds nothing to it.
            p.AnchorMin = new Vec2(0f, 1f);
            p.AnchorMax = new Vec2(1f, 1f);
            p.Pivot = new Vec2(0.5f, 1f);

            // Taller than it shows and pushed down, so that only the top corners are rounded.
            p.Size = new Vec2(0f, 310f);
            // The pivot is the bottom edge, so 60 of the 310 units fall below the canvas and 250
            // remain in view.
            p.Offset = new Vec2(0f, 60f);
            p.Colour = new Colour(0.05f, 0.08f, 0.2f, 0.3f);
            p.CornerRadius = 60f;
        }).Object;
        area.AddComponent<SandboxStartScreen>().Intro = intro;

        Element<UiIcon>(scene, area, "Hand", i =>
        {
            // The -30 lifts the icon by half of the hidden 60, which centres it in the visible
            // part: 155 - 30 = 125, half of 250. The label uses the same lift.
            i.Place(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(90f, 90f), new Vec2(-260f, -30f));
            i.Shape = UiIconShape.Play;
            i.Colour = Paper;
        });
        Element<UiLabel>(scene, area, "Tap", l =>
        {
            l.Place(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(500f, 100f), new Vec2(40f, -30f));
            l.Text = "TAP TO START";
            l.FontSize = 72f;
            StyleHeading(l, Ink);
        });
    }

    /// <summary>
    /// Makes a pill-shaped button with an icon and a caption, and returns its object so that the
    /// caller can bind, animate or place it again. It does nothing when clicked until Bind has
    /// given it a target and an operation.
    /// </summary>
    private static SceneObject Button(Scene scene, SceneObject parent, string name, string text, Colour colour, Colour edge, UiIconShape icon, float bottom)
    {
        SceneObject button = Element<UiPanel>(scene, parent, name, p =>
        {
            // A larger bottom raises the button: the win panel's 170 gives -170 + 110 = -60, so
            // its lower edge sits 60 above the card's.
            p.Place(new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(580f, 150f), new Vec2(0f, -bottom + 110f));
            p.Colour = colour;
            p.CornerRadius = 75f;
            p.ShadowOffset = new Vec2(0f, 12f);
            p.ShadowColour = edge;
        }).Object;
        button.AddComponent<UiButton>();
        Element<UiIcon>(scene, button, "Icon", i =>
        {
            i.Place(new Vec2(0f, 0.5f), new Vec2(0f, 0.5f), new Vec2(64f, 64f), new Vec2(44f, 0f));
            i.Shape = icon;
            i.Colour = Paper;
        });
        Element<UiLabel>(scene, button, "Label", l =>
        {
            // The inset on the left moves the middle of the caption 30 to the right, away from the
            // icon, which covers 44 to 108.
            l.Stretch(60f, 0f, 0f, 0f);
            l.Text = text;
            l.FontSize = 64f;
            l.OutlineWidth = 5f;
            l.OutlineColour = edge;
        });
        return button;
    }

    private static void Ribbon(Scene scene, SceneObject panel, string text, Colour colour)
    {
        // The ribbon covers y 20 to 150 of its panel while the card starts at 90 in the win panel
        // and 60 in the defeat panel, so it straddles the card's top edge.
        SceneObject ribbon = Element<UiPanel>(scene, panel, "Header", p =>
        {
            p.Place(new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(760f, 130f), new Vec2(0f, 20f));
            p.Colour = colour;
            p.CornerRadius = 36f;
            p.OutlineWidth = 8f;
            p.OutlineColour = Paper;
            p.ShadowOffset = new Vec2(0f, 12f);
        }).Object;
        Element<UiLabel>(scene, ribbon, "Title", l =>
        {
            l.Stretch();
            l.Text = text;
            l.FontSize = 66f;
            l.OutlineWidth = 5f;
            l.OutlineColour = Ink;
        });
    }

    private static void StyleCard(UiPanel card)
    {
        card.Colour = Paper;
        card.CornerRadius = 56f;
        card.OutlineWidth = 8f;
        card.OutlineColour = Ink;
        card.ShadowOffset = new Vec2(0f, 18f);
        card.ShadowColour = new Colour(0.05f, 0.08f, 0.2f, 0.35f);
    }

    /// <summary>
    /// Sets colours, outline and shadow only; text, size and placement stay with the caller.
    /// </summary>
    private static void StyleHeading(UiLabel label, Colour outline)
    {
        label.Colour = Colour.White;
        label.OutlineWidth = 6f;
        label.OutlineColour = outline;
        label.ShadowOffset = new Vec2(0f, 8f);
        label.ShadowColour = new Colour(0f, 0f, 0f, 0.3f);
    }

    /// <summary>
    /// The operation is a method name held as a string, so callers pass nameof to keep it in step
    /// with renames. The object must already carry a UiButton, as those from Button do; the ! only
    /// quiets the compiler and checks nothing at run time.
    /// </summary>
    private static void Bind(SceneObject buttonObject, Component target, string operation)
    {
        UiButton button = buttonObject.GetComponent<UiButton>()!;
        button.Target = target;
        button.Operation = operation;
    }

    /// <summary>
    /// Setup runs at once, after the element is attached to its parent and before this returns, so
    /// callers can read the locals they assign and the loop variables they capture straight away.
    /// The component is returned, and callers take its Object when they need a parent for further
    /// elements.
    /// </summary>
    private static T Element<T>(Scene scene, SceneObject parent, string name, Action<T> setup)
        where T : UiElement, new()
    {
        SceneObject obj = scene.CreateObject(name, parent);
        T element = obj.AddComponent<T>();
        setup(element);
        return element;
    }
}
