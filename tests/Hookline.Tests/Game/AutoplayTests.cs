using Hookline.Autoplay;
using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Game.Flow;

namespace Hookline.Hookline.Tests.Game;

/// <summary>The real game scene played headless by the autoplayer, through pointer input only.</summary>
public sealed class AutoplayTests : IDisposable
{
    // Every layout takes well under a minute and a half of play.
    private const int FramesPerAttempt = 60 * 90;

    private readonly GameSession _game = new();

    [Fact]
    public void FourteenAttempts_FromAnEmptyDataFolder_WinLevelsOneToTenThenLayoutsFourToSeven()
    {
        var player = new Autoplayer(_game.Runtime) { AttemptLimit = 14 };
        _game.Start(player);

        _game.RunUntil(() => player.IsFinished, 14 * FramesPerAttempt);

        int[] layouts = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 4, 5, 6, 7];
        Assert.Equal(14, player.Results.Count);
        for (int i = 0; i < 14; i++)
        {
            AttemptResult a = player.Results[i];
            Assert.True(a.Won, $"attempt {a.Number} (layout {a.Layout}) was lost");
            Assert.Equal(i + 1, a.ShownLevel);
            Assert.Equal(layouts[i], a.Layout);
        }

        // The fourteenth continue moved on to layout 8, shown as level 15, with the balance last shown.
        Assert.Equal(8, _game.Settings.GetInt(KEYS.LEVEL));
        Assert.Equal(15, _game.Settings.GetInt(KEYS.LEVEL_GUI));
        Assert.Equal(player.Results[^1].Balance, _game.Settings.GetInt(KEYS.COINS));
        Assert.True(player.Results[0].Balance > 0);
        for (int i = 1; i < 14; i++)
        {
            Assert.True(player.Results[i].Balance > player.Results[i - 1].Balance, "every win pays out");
        }

        List<(string Name, int Level)> events = _game.AppEvents();
        Assert.Equal(Enumerable.Range(1, 15), events.Where(e => e.Name == "LevelStart").Select(e => e.Level));
        Assert.Equal(Enumerable.Range(2, 14), events.Where(e => e.Name == "LevelComplete").Select(e => e.Level));
        Assert.DoesNotContain(events, e => e.Name == "LevelFail");
    }

    [Fact]
    public void DeliberateLossOverTheFirstGap_RestartKeepsTheLevel_AndTheNextAttemptWinsIt()
    {
        var player = new Autoplayer(_game.Runtime) { AttemptLimit = 2, Intents = [AttemptIntent.LoseOverGap] };
        _game.Start(player);

        _game.RunUntil(() => player.IsFinished, 2 * FramesPerAttempt);

        Assert.Equal(2, player.Results.Count);
        Assert.False(player.Results[0].Won);
        Assert.True(player.Results[1].Won);
        Assert.All(player.Results, a => Assert.Equal(1, a.ShownLevel));

        Assert.Equal(2, _game.Settings.GetInt(KEYS.LEVEL));
        List<(string Name, int Level)> events = _game.AppEvents();
        Assert.Equal([("LevelStart", 1), ("LevelFail", 1), ("LevelStart", 1), ("LevelComplete", 2), ("LevelStart", 2)],
            events.Where(e => e.Name.StartsWith("Level", StringComparison.Ordinal)).ToList());
    }

    [Fact]
    public void OnTheLargerScreenItsDevicesReport_TheAutoplayerWins_AndReportsEachAttemptOnce()
    {
        var player = new Autoplayer(_game.Runtime) { AttemptLimit = 2, Devices = new LargerScreen() };
        int reported = 0;
        player.AttemptEnded += _ => reported++;
        // The joystick takes the screen's size as the scene starts, as a phone's is fixed: the window
        // had this size before the scene was made.
        _game.Runtime.Input.ScreenSize = new Vec2(720, 1280);
        _game.Start(player);

        _game.RunUntil(() => player.IsFinished, 2 * FramesPerAttempt);

        Assert.Equal(new Vec2(720, 1280), _game.Runtime.Input.ScreenSize);
        Assert.Equal(2, player.Results.Count);
        Assert.All(player.Results, a => Assert.True(a.Won, $"attempt {a.Number} was lost"));
        Assert.Equal(2, reported);
    }

    public void Dispose() => _game.Dispose();

    // A window opened larger than the phone-sized default: only its size is reported.
    private sealed class LargerScreen : IInputSource
    {
        public void Fill(InputState state, GameClock clock) => state.ScreenSize = new Vec2(720, 1280);
    }
}
