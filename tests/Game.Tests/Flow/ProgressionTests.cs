/*
 * Plays an attempt to its win or defeat panel in a FlowScene, then checks the stored progress, the
 * labels and the reported events. Win or defeat is raised straight on the static event of Target
 * or FallTrigger, so no physics contact is needed. Frames then let the panel appear, a tap on its
 * button asks for the reload, and the next frame carries it out. The payout tests stop at the win
 * panel and compare its row with the coins and multiplier put in beforehand.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Storage;
using Hookline.Engine.Ui;
using Hookline.Game.Flow;
using Hookline.Game.Level;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Flow;

/// <summary>The result panels as shipped, clicked through the UI: the payout, the level step and the reload.</summary>
public sealed class ProgressionTests
{
    /// <summary>
    /// Two numbers advance side by side: the layout to load (LEVEL) and the number shown to the
    /// player (LEVEL_GUI). After layout 10 the layout goes back to 4 while the shown number keeps
    /// counting, so 10/10 becomes 4/11 and 10/24 becomes 4/25.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, 2)]
    [InlineData(3, 3, 4, 4)]
    [InlineData(9, 9, 10, 10)]
    [InlineData(10, 10, 4, 11)]
    [InlineData(10, 24, 4, 25)]
    public void Continue_StepsTheLevelWrappingElevenToFour_ReportsTheNextLevel_AndReloadsIntoIt(int level, int gui, int nextLevel, int nextGui)
    {
        using var flow = new FlowScene(seed: Progress(level, gui));
        flow.Frame();
        // Kept from before the reload: its destruction proves the scene was rebuilt rather than
        // relabelled.
        SceneObject firstManager = flow.Manager.Object;
        Win(flow);

        flow.Tap(flow.WinPanel.Find("Card/ButtonContinue")!);
        flow.Frame();

        Assert.Equal(nextLevel, flow.Store.GetInt(KEYS.LEVEL));
        Assert.Equal(nextGui, flow.Store.GetInt(KEYS.LEVEL_GUI));
        Assert.True(firstManager.IsDestroyed);
        Assert.Equal(FlowScene.SceneName, flow.Scene.Name);
        Assert.True(flow.Layout(nextLevel).ActiveSelf);
        Assert.Equal(LevelText.Of(nextGui), flow.LevelLabel);
        Assert.False(flow.WinPanel.ActiveSelf);
        Assert.Equal(1f, GameClock.TimeScale);

        flow.Close();
        // The Completed event carries the number already stepped: finishing level 1 reports
        // "Completed Level 2", and the new attempt then reports "Started Level 2". Anyone reading
        // these events must allow for that offset.
        Assert.Equal(
            [$"progression Started Level {gui}", $"progression Completed Level {nextGui}", $"progression Started Level {nextGui}"],
            flow.Design.FindAll(e => e.StartsWith("progression", StringComparison.Ordinal)));
        Assert.Contains($"app LevelComplete LevelID={nextGui}", flow.App);
    }

    [Fact]
    public void Restart_ChangesNothingStored_ReportsTheFailureBeforeTheReload_AndTheNextAttemptStartsWithNoAttemptCoins()
    {
        using var flow = new FlowScene(seed: Progress(3, 3));
        flow.Frame();
        ChannelRaise.Raise(typeof(Coin), nameof(Coin.GetCoin), 4);
        ChannelRaise.Raise(typeof(FallTrigger), nameof(FallTrigger.OnFall));
        flow.Frames(30);
        // A copy, because the store's own values go on changing. The second copy is taken between
        // the tap and the next frame, so it shows that the button itself wrote nothing before the
        // reload.
        Dictionary<string, SettingValue> before = new(flow.Store.Values);

        flow.Tap(flow.DefeatPanel.Find("Card/Restart")!);
        Dictionary<string, SettingValue> atReload = new(flow.Store.Values);
        flow.Frame();

        Assert.Equal(before, atReload);
        Assert.Equal(3, flow.Store.GetInt(KEYS.LEVEL));
        // The 4 coins picked up before the fall stay in the balance; only the attempt's own count
        // goes back to zero.
        Assert.Equal(4, flow.Store.GetInt(KEYS.COINS));
        Assert.Equal(0, flow.Store.GetInt(KEYS.TEMP_COINS));
        Assert.Equal("4", flow.CoinsLabel);
        Assert.True(flow.Layout(3).ActiveSelf);
        Assert.False(flow.DefeatPanel.ActiveSelf);

        flow.Close();
        int failed = flow.Design.IndexOf("progression Failed Level 3");
        // IndexOf gives -1 for a missing entry, and index 0 belongs to the first Started event, so
        // the failure has to sit above 0.
        Assert.True(failed > 0);
        Assert.Equal("progression Started Level 3", flow.Design[0]);
        // Searches only the entries after the failure; the Started event of the first attempt
        // would otherwise satisfy the check.
        Assert.Contains("progression Started Level 3", flow.Design.GetRange(failed + 1, flow.Design.Count - failed - 1));
        Assert.Contains("app LevelFail LevelID=3", flow.App);
    }

    /// <summary>
    /// The payout is coins times multiplier, rounded up: 7 × 1.5 = 10.5 gives 11, and 3 × 1.1 = 3.3
    /// gives 4. It comes on top of the coins already banked at pickup, so the first case ends at
    /// 100 + 7 + 11 = 118. Zero coins or a zero multiplier pay "+0".
    /// </summary>
    [Theory]
    [InlineData(7, 1.5f, "X1.5", "+11", 11)]
    [InlineData(10, 2f, "X2", "+20", 20)]
    [InlineData(3, 1.1f, "X1.1", "+4", 4)]
    [InlineData(12, 0f, "X0", "+0", 0)]
    [InlineData(0, 5f, "X5", "+0", 0)]
    public void Payout_MultipliesTheAttemptsCoinsRoundingUp_AndAddsItOnTopOfTheBalance(int collected, float multiplier, string shownMultiplier, string shownPayout, int added)
    {
        using var flow = new FlowScene(seed: s => s.SetInt(KEYS.COINS, 100));
        flow.Frame();
        ChannelRaise.Raise(typeof(Coin), nameof(Coin.GetCoin), collected);
        flow.Store.SetFloat(KEYS.MULT, multiplier);
        // The badge text is read from STRING_MULT, as the culture test below shows by setting that
        // key alone. Set both keys together, and before Win, because the payout is worked out
        // while Win's frames run.
        flow.Store.SetFloat(KEYS.STRING_MULT, multiplier);

        Win(flow);

        Assert.Equal(shownMultiplier, Label(flow, "Card/Reward/TempCoinsAmount/Multiplier/TextMultipler"));
        Assert.Equal(shownPayout, Label(flow, "Card/Reward/TempCoinsAmount"));
        Assert.Equal(100 + collected + added, flow.Store.GetInt(KEYS.COINS));

        // The balance label waits for the next attempt, and the payout runs once however long the panel shows.
        Assert.Equal((100 + collected).ToString(System.Globalization.CultureInfo.InvariantCulture), flow.CoinsLabel);
        flow.Frames(60);
        Assert.Equal(100 + collected + added, flow.Store.GetInt(KEYS.COINS));
    }

    /// <summary>
    /// The amount is tried from its shortest to a very long text: 99999 × 5 = 499995 has to fit
    /// between the coin and the badge.
    /// </summary>
    [Theory]
    [InlineData(0, "+0")]
    [InlineData(114, "+570")]
    [InlineData(99999, "+499995")]
    public void PayoutRow_KeepsTheCoinAndTheBadgeClearOfTheAmount_InsideTheCard(int collected, string shownPayout)
    {
        using var flow = new FlowScene();
        flow.Frame();
        ChannelRaise.Raise(typeof(Coin), nameof(Coin.GetCoin), collected);
        flow.Store.SetFloat(KEYS.MULT, 5f);
        flow.Store.SetFloat(KEYS.STRING_MULT, 5f);
        Win(flow);

        var amount = (UiLabel)Element(flow, "Card/Reward/TempCoinsAmount");
        Assert.Equal(shownPayout, amount.Text);

        // The text as drawn, which may run past its label's rectangle.
        float amountLeft = Vec2.Transform(amount.TextPosition, amount.LocalToCanvas).X;
        float amountRight = Vec2.Transform(amount.TextPosition + amount.TextSize, amount.LocalToCanvas).X;
        (float coinLeft, float coinRight) = Span(Element(flow, "Card/Reward/TempCoinsAmount/Coin"));
        (float badgeLeft, float badgeRight) = Span(Element(flow, "Card/Reward/TempCoinsAmount/Multiplier"));
        (float cardLeft, float cardRight) = Span(Element(flow, "Card"));

        Assert.True(coinRight < amountLeft, $"the coin ({coinRight}) runs into the amount ({amountLeft})");
        Assert.True(badgeLeft > amountRight, $"the badge ({badgeLeft}) covers the amount ({amountRight})");
        Assert.True(coinLeft > cardLeft && badgeRight < cardRight, $"the row {coinLeft}..{badgeRight} leaves the card {cardLeft}..{cardRight}");
    }

    [Fact]
    public void Payout_WritesItsMultiplierWithAPoint_WhateverTheDeviceCulture()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // German writes a decimal comma, so formatting by the current culture would show "X2,5".
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            using var flow = new FlowScene();
            flow.Frame();
            flow.Store.SetFloat(KEYS.STRING_MULT, 2.5f);
            Win(flow);
            Assert.Equal("X2.5", Label(flow, "Card/Reward/TempCoinsAmount/Multiplier/TextMultipler"));
        }
        finally
        {
            // Put back even when an assertion throws, so the German culture does not leak into
            // later tests on this thread.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Returns the seeding step instead of running it, since FlowScene has to apply it to its own
    /// store.
    /// </summary>
    private static Action<ISettingsStore> Progress(int level, int gui) => s =>
    {
        s.SetInt(KEYS.LEVEL, level);
        s.SetInt(KEYS.LEVEL_GUI, gui);
    };

    private static void Win(FlowScene flow)
    {
        ChannelRaise.Raise(typeof(Target), nameof(Target.FinishCollision));
        // The panel needs some frames after the finish to appear and settle; callers tap or read
        // it straight after this.
        flow.Frames(40);
    }

    private static UiElement Element(FlowScene flow, string path) => flow.WinPanel.Find(path)!.GetComponent<UiElement>()!;

    // Left and right edge in canvas units, over all four corners (the badge is turned).
    private static (float Left, float Right) Span(UiElement element)
    {
        // On a turned element the corner called TopLeft need not be the leftmost, so both edges
        // are searched over the four corners.
        var c = element.CanvasCorners;
        return (MathF.Min(MathF.Min(c.TopLeft.X, c.TopRight.X), MathF.Min(c.BottomLeft.X, c.BottomRight.X)),
            MathF.Max(MathF.Max(c.TopLeft.X, c.TopRight.X), MathF.Max(c.BottomLeft.X, c.BottomRight.X)));
    }

    private static string Label(FlowScene flow, string path) => flow.WinPanel.Find(path)!.GetComponent<UiLabel>()!.Text;
}
