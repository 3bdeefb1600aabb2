/*
 * Checks how the game manager turns stored progress and channel events into what the player sees:
 * layout, labels, panels, joystick, rope line, wind and game speed. A test seeds the store, builds
 * the flow scene and runs a frame, after which the manager has applied the stored values and is
 * listening. Events are then raised directly through ChannelRaise, without playing the level, and
 * most results are checked without another frame because the handlers run inside the raise. The
 * time scale is static state that wins and defeats change, so a newly built scene has to start
 * from 1.
 */
using System.Globalization;
using Hookline.Engine.Core;
using Hookline.Game.Enemies;
using Hookline.Game.Flow;
using Hookline.Game.Level;
using Hookline.Game.Player;
using Hookline.Game.Rope;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Flow;

public sealed class GameManagerTests
{
    [Fact]
    public void FirstRun_OnAnEmptyStore_StoresLevelOneAndShowsTheFirstLayoutWithLevel1AndNoCoins()
    {
        // Stands for the slow motion left by an earlier attempt; building the scene must bring the
        // clock back to 1 before any frame runs.
        GameClock.TimeScale = 0.4f;
        using var flow = new FlowScene();
        Assert.Equal(1f, GameClock.TimeScale);

        flow.Frame();

        Assert.Equal(1, flow.Store.GetInt(KEYS.LEVEL));
        Assert.Equal(1, flow.Store.GetInt(KEYS.LEVEL_GUI));
        Assert.True(flow.Layout(1).ActiveSelf);
        for (int n = 2; n <= 10; n++)
        {
            Assert.False(flow.Layout(n).ActiveSelf);
        }

        Assert.Equal("Level 1", flow.LevelLabel);
        Assert.Equal("0", flow.CoinsLabel);
        Assert.False(flow.WinPanel.ActiveSelf);
        Assert.False(flow.DefeatPanel.ActiveSelf);
        // The joystick is off at first, so tests that check it being switched off turn it on
        // beforehand.
        Assert.False(flow.Stick.Enabled);
    }

    [Fact]
    public void StoredLevelZero_IsAFirstRun_AndResetsTheShownLevelToo()
    {
        // The level key is not seeded and reads as 0, which marks a first run. The shown level of
        // 17 is then replaced by 1, not kept.
        using var flow = new FlowScene(seed: s => s.SetInt(KEYS.LEVEL_GUI, 17));
        flow.Frame();

        Assert.Equal(1, flow.Store.GetInt(KEYS.LEVEL));
        Assert.Equal(1, flow.Store.GetInt(KEYS.LEVEL_GUI));
        Assert.Equal("Level 1", flow.LevelLabel);
    }

    [Fact]
    public void StoredProgress_ActivatesItsLayout_ShowsTheDisplayLevelAndBalance_AndClearsTheLastAttempt()
    {
        using var flow = new FlowScene(seed: s =>
        {
            // The two level numbers differ on purpose: 6 picks the layout, while 12 appears in the
            // label alone.
            s.SetInt(KEYS.LEVEL, 6);
            s.SetInt(KEYS.LEVEL_GUI, 12);
            s.SetInt(KEYS.COINS, 250);
            s.SetInt(KEYS.TEMP_COINS, 9);
            s.SetFloat(KEYS.MULT, 3f);
            s.SetFloat(KEYS.STRING_MULT, 3f);
        });
        flow.Frame();

        Assert.True(flow.Layout(6).ActiveSelf);
        Assert.False(flow.Layout(1).ActiveSelf);
        Assert.Equal("Level 12", flow.LevelLabel);
        Assert.Equal("250", flow.CoinsLabel);
        // Coins and multipliers of the last attempt go back to zero, while the balance of 250
        // stays.
        Assert.Equal(0, flow.Store.GetInt(KEYS.TEMP_COINS));
        Assert.Equal(0f, flow.Store.GetFloat(KEYS.MULT));
        Assert.Equal(0f, flow.Store.GetFloat(KEYS.STRING_MULT));
        Assert.Equal(6, flow.Store.GetInt(KEYS.LEVEL));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(-3)]
    [InlineData(int.MaxValue)]
    public void StoredLevelOutsideTheLayouts_PlaysLayoutOne_WithALogLine(int stored)
    {
        // The cases are one past the last layout, a negative number and the largest int. Zero is
        // not among them, because it counts as a first run.
        using var flow = new FlowScene(seed: s =>
        {
            s.SetInt(KEYS.LEVEL, stored);
            s.SetInt(KEYS.LEVEL_GUI, 30);
        });
        flow.Frame();

        Assert.True(flow.Layout(1).ActiveSelf);
        Assert.Single(flow.Log.Lines, l => l.Contains($"stored level {stored} is outside 1 to 10", StringComparison.Ordinal));
        // The fallback applies to the layout being played; the stored number is not corrected, and
        // the label still shows 30.
        Assert.Equal(stored, flow.Store.GetInt(KEYS.LEVEL));
        Assert.Equal("Level 30", flow.LevelLabel);
    }

    [Fact]
    public void Coins_AddToTheAttemptAndTheBalance_AndTheLabelShowsTheBalanceAfterEach()
    {
        using var flow = new FlowScene(seed: s => s.SetInt(KEYS.COINS, 40));
        flow.Frame();

        // Raise methods are private to their owners, so the test fires the event through the
        // helper.
        ChannelRaise.Raise(typeof(Coin), nameof(Coin.GetCoin), 5);
        Assert.Equal("45", flow.CoinsLabel);
        ChannelRaise.Raise(typeof(Coin), nameof(Coin.GetCoin), 3);

        Assert.Equal("48", flow.CoinsLabel);
        // The attempt starts from 0 and reaches 5 + 3 = 8, while the balance goes from 40 to 48.
        Assert.Equal(8, flow.Store.GetInt(KEYS.TEMP_COINS));
        Assert.Equal(48, flow.Store.GetInt(KEYS.COINS));
    }

    [Fact]
    public void Win_SlowsTheGameAndSwitchesTheJoystickOffBeforeThePanelShows_ThenConfettiShows()
    {
        using var flow = new FlowScene();
        flow.Frame();
        flow.Stick.Enabled = true;
        var seen = new List<string>();
        // The probe notes the time scale and joystick state at the moment the panel is activated.
        // Checking them after the raise would not show which came first.
        flow.WinPanel.AddComponent<EnableProbe>().Activated += () => seen.Add($"panel at {GameClock.TimeScale.ToString(CultureInfo.InvariantCulture)}, stick {(flow.Stick.Enabled ? "on" : "off")}");

        ChannelRaise.Raise(typeof(Target), nameof(Target.FinishCollision));

        Assert.Equal(["panel at 0.4, stick off"], seen);
        Assert.True(flow.WinPanel.ActiveSelf);
        Assert.True(flow.Find("Confetti").ActiveSelf);
        Assert.False(flow.DefeatPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(typeof(FallTrigger), nameof(FallTrigger.OnFall))]
    [InlineData(typeof(TriggerObstacle), nameof(TriggerObstacle.CollisionWithObstacle))]
    [InlineData(typeof(EnemyBullet), nameof(EnemyBullet.BulletFail))]
    public void EachDefeat_ShowsTheDefeatPanelAndPictureInSlowMotionWithTheJoystickOff(Type owner, string channel)
    {
        using var flow = new FlowScene();
        flow.Frame();
        flow.Stick.Enabled = true;

        ChannelRaise.Raise(owner, channel);

        Assert.Equal(0.4f, GameClock.TimeScale);
        Assert.False(flow.Stick.Enabled);
        Assert.True(flow.DefeatPanel.ActiveSelf);
        // Checked in the hierarchy, because the picture is visible only when its parents are
        // active too.
        Assert.True(flow.Find("DefeatSmily").ActiveInHierarchy);
        Assert.False(flow.WinPanel.ActiveSelf);
    }

    [Fact]
    public void DefeatAfterAWin_ShowsBothPanels()
    {
        using var flow = new FlowScene();
        flow.Frame();

        ChannelRaise.Raise(typeof(Target), nameof(Target.FinishCollision));
        // The frames in between give the win time to take effect; the manager still listens for a
        // defeat afterwards and does not hide the win panel.
        flow.Frames(3);
        ChannelRaise.Raise(typeof(FallTrigger), nameof(FallTrigger.OnFall));

        Assert.True(flow.WinPanel.ActiveSelf);
        Assert.True(flow.DefeatPanel.ActiveSelf);
    }

    [Fact]
    public void RopeLine_ShowsWithAThrownHook_AndHidesWhenEitherRopeEnds()
    {
        using var flow = new FlowScene();
        flow.Frame();
        SceneObject line = flow.Find("Line");

        ChannelRaise.Raise(typeof(Aim2), nameof(Aim2.HasHook));
        Assert.True(line.ActiveSelf);
        ChannelRaise.Raise(typeof(PersMover), nameof(PersMover.DestroyRope));
        Assert.False(line.ActiveSelf);

        // Shows the line again first, so that hiding it can be credited to the second rope's
        // event.
        ChannelRaise.Raise(typeof(Aim2), nameof(Aim2.HasHook));
        ChannelRaise.Raise(typeof(FailHook), nameof(FailHook.DestroyRope));
        Assert.False(line.ActiveSelf);

        // The delayed form waits half a second of game time, stretched by the time scale.
        GameClock.TimeScale = 0.5f;
        flow.Manager.LineOnDelay();
        // Half a second of game time at half speed is one second, or 60 frames. After 55 frames
        // the line is still hidden, and after 65 it shows.
        flow.Frames(55);
        Assert.False(line.ActiveSelf);
        flow.Frames(10);
        Assert.True(line.ActiveSelf);
    }

    [Fact]
    public void Flight_SwitchesTheJoystickOffAndTheWindOn_AndLandingTheReverse()
    {
        using var flow = new FlowScene();
        flow.Frame();
        flow.Stick.Enabled = true;

        ChannelRaise.Raise(typeof(PersMover), nameof(PersMover.JoyStickOff));
        Assert.False(flow.Stick.Enabled);
        ChannelRaise.Raise(typeof(PersMover), nameof(PersMover.WindShow));
        Assert.True(flow.Wind.IsEmitting);

        // One event does both parts of the landing: it turns the joystick on and stops the wind.
        ChannelRaise.Raise(typeof(PersMover), nameof(PersMover.JoyStickOn));
        Assert.True(flow.Stick.Enabled);
        Assert.False(flow.Wind.IsEmitting);

        // With no wind blowing, the landing only brings the joystick back.
        flow.Stick.Enabled = false;
        ChannelRaise.Raise(typeof(PersMover), nameof(PersMover.JoyStickOn));
        Assert.True(flow.Stick.Enabled);
        Assert.False(flow.Wind.IsEmitting);
    }

    /// <summary>
    /// Eleven channels are listed but twelve entries expected, because FinishCollision holds two:
    /// 10 + 2.
    /// </summary>
    [Fact]
    public void Subscriptions_AreTwelveWhileTheManagerIsOn_AndNoneOutliveItsScene()
    {
        (Type Owner, string Channel)[] channels =
        [
            (typeof(Aim2), nameof(Aim2.HasHook)), (typeof(PersMover), nameof(PersMover.DestroyRope)),
            (typeof(FallTrigger), nameof(FallTrigger.OnFall)), (typeof(FailHook), nameof(FailHook.DestroyRope)),
            (typeof(TriggerObstacle), nameof(TriggerObstacle.CollisionWithObstacle)), (typeof(Target), nameof(Target.FinishCollision)),
            (typeof(Coin), nameof(Coin.GetCoin)), (typeof(EnemyBullet), nameof(EnemyBullet.BulletFail)),
            (typeof(PersMover), nameof(PersMover.JoyStickOn)), (typeof(PersMover), nameof(PersMover.JoyStickOff)),
            (typeof(PersMover), nameof(PersMover.WindShow)),
        ];
        // Sums the entries of the listed channels, whoever subscribed them. The drop to 0 when the
        // manager is disabled shows that all twelve are its own.
        int Total()
        {
            int sum = 0;
            foreach ((Type owner, string channel) in channels)
            {
                sum += ChannelLists.Count(owner, channel);
            }

            return sum;
        }

        using (var flow = new FlowScene())
        {
            flow.Frame();
            Assert.Equal(12, Total());
            Assert.Equal(2, ChannelLists.Count(typeof(Target), nameof(Target.FinishCollision)));

            flow.Manager.Enabled = false;
            Assert.Equal(0, Total());
            flow.Manager.Enabled = true;
            // Enabling adds each entry once; a manager that had not left its channels would now be
            // at 24.
            Assert.Equal(12, Total());

            flow.Runtime.ReloadFirstScene();
            flow.Frame();
            // After the reload a new manager is listening. Still twelve means that the old one
            // left its channels when its scene went away.
            Assert.Equal(12, Total());
        }

        // Read after the using block has disposed the flow, so it also covers the manager of the
        // reloaded scene.
        Assert.Equal(0, Total());
    }
}
