/*
 * Reacts to class-level channels raised by the player, rope, enemy and level classes, and turns
 * each into a change of scene objects, clock or stored numbers. OnCreate resets the clock and
 * makes sure a stored level exists, which OnFirstFrame then relies on when it picks the layout and
 * fills the labels. Between enabling and disabling, the subscribed handlers do the rest of the
 * work. Scene references may be left unset, and the step that needs one is then skipped.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Engine.Ui;
using Hookline.Game.Enemies;
using Hookline.Game.Input;
using Hookline.Game.Level;
using Hookline.Game.Player;
using Hookline.Game.Rope;

namespace Hookline.Game.Flow;

/// <summary>
/// Runs one attempt: makes sure stored progress exists, activates the stored level's layout, shows the
/// level number and the coin balance, clears the values of the previous attempt, and then answers the
/// game's channels: rope line on and off, joystick on and off, wind, coins, and the win and defeat
/// panels in slow motion. Every number it shows or changes lives in the settings store.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>
    /// At 0.4, one second of game time takes 2.5 s of real time.
    /// </summary>
    public const float SLOW_MO = 0.4f;
    public const float NORMAL_TIME = 1f;
    public const float LINE_ON_DELAY = 0.5f;

    /// <summary>
    /// Order matters: entry 0 is level 1. ButtonContinue sends a stored level of 11 back to 4, so
    /// its loop runs over entries 3 to 9.
    /// </summary>
    [SceneField]
    public List<SceneObject> levels = [];

    [SceneField]
    public SceneObject? _lineRenderer;

    [SceneField]
    public SceneObject? _popUpWin;

    [SceneField]
    public SceneObject? _popUpDefeat;

    [SceneField]
    public SceneObject? _confetti;

    [SceneField]
    public SceneObject? _defeatSmily;

    [SceneField]
    public UiLabel? _levelNum;

    [SceneField]
    public UiLabel? _coinsAmount;

    [SceneField]
    public JoyStick? _joyStick;

    [SceneField]
    public ParticleEffect? _wind;

    /// <summary>
    /// Each delegate is built once and kept, so OnEnabled and Unsubscribe hand the channels the
    /// very same instance.
    /// </summary>
    private readonly Action lineOnHandler;
    private readonly Action lineOffHandler;
    private readonly Action showDefeatPopUpHandler;
    private readonly Action showWinPopUpHandler;
    private readonly Action joystickOffHandler;
    private readonly Action<int> updateCoinsHandler;
    private readonly Action joystickOnHandler;
    private readonly Action windPlayHandler;

    public GameManager()
    {
        lineOnHandler = LineOn;
        lineOffHandler = LineOff;
        showDefeatPopUpHandler = ShowDefeatPopUp;
        showWinPopUpHandler = ShowWinPopUp;
        joystickOffHandler = JoystickOff;
        updateCoinsHandler = UpdateCoins;
        joystickOnHandler = JoystickOn;
        windPlayHandler = WindPlay;
    }

    public void LineOn() => _lineRenderer?.SetActive(true);

    public void LineOnDelay() => Schedule(nameof(LineOn), LINE_ON_DELAY);

    public void LineOff() => _lineRenderer?.SetActive(false);

    public void ShowWinPopUp()
    {
        GameClock.TimeScale = SLOW_MO;
        SetJoystick(false);
        _popUpWin?.SetActive(true);
        _confetti?.SetActive(true);
    }

    /// <summary>
    /// Falls, obstacles and bullets all lead here; a repeated call only sets the same state again.
    /// </summary>
    public void ShowDefeatPopUp()
    {
        GameClock.TimeScale = SLOW_MO;
        SetJoystick(false);
        _popUpDefeat?.SetActive(true);
        _defeatSmily?.SetActive(true);
    }

    public void SlowMo() => GameClock.TimeScale = SLOW_MO;

    /// <summary>
    /// The amount goes into both the attempt's count and the balance. With 3 and 40 stored, a coin
    /// of 5 gives 8 and 45; Earning later multiplies the 8 and adds the result to the 45.
    /// </summary>
    public void UpdateCoins(int amount)
    {
        var settings = Runtime.Settings;
        settings.SetInt(KEYS.TEMP_COINS, settings.GetInt(KEYS.TEMP_COINS) + amount);
        int coins = settings.GetInt(KEYS.COINS) + amount;
        settings.SetInt(KEYS.COINS, coins);
        _coinsAmount?.SetNumber(coins);
    }

    /// <summary>
    /// Stopping the wind belongs to this direction only; JoystickOff leaves it playing.
    /// </summary>
    public void JoystickOn()
    {
        SetJoystick(true);
        _wind?.Stop();
    }

    public void JoystickOff() => SetJoystick(false);

    public void WindPlay() => _wind?.Play();

    protected override void OnCreate()
    {
        // The result panels leave the clock at 0.4 and their buttons reload the scene, so an
        // attempt sets its own speed at the start.
        GameClock.TimeScale = NORMAL_TIME;
        WriteFirstRunProgress();
    }

    /// <summary>
    /// The channels outlive the scene, so a handler left behind would still be called for a manager
    /// that is gone. Each line added here needs its partner in Unsubscribe.
    /// </summary>
    protected override void OnEnabled()
    {
        Aim2.HasHook += lineOnHandler;
        PersMover.DestroyRope += lineOffHandler;
        FallTrigger.OnFall += showDefeatPopUpHandler;
        FailHook.DestroyRope += lineOffHandler;
        TriggerObstacle.CollisionWithObstacle += showDefeatPopUpHandler;
        Target.FinishCollision += showWinPopUpHandler;
        Target.FinishCollision += joystickOffHandler;
        Coin.GetCoin += updateCoinsHandler;
        EnemyBullet.BulletFail += showDefeatPopUpHandler;
        PersMover.JoyStickOn += joystickOnHandler;
        PersMover.JoyStickOff += joystickOffHandler;
        PersMover.WindShow += windPlayHandler;
    }

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    protected override void OnFirstFrame()
    {
        var settings = Runtime.Settings;
        AnalitycsEventsSystem.LevelStarted(settings.GetInt(KEYS.LEVEL_GUI));
        // LEVEL picks the layout while LEVEL_GUI is the number shown and reported. They part after
        // the tenth win: layout 4 then plays as "Level 11".
        ActivateLayout(settings.GetInt(KEYS.LEVEL));
        if (_levelNum is not null)
        {
            _levelNum.Text = LevelText.Of(settings.GetInt(KEYS.LEVEL_GUI));
        }

        // Restart leaves these values alone, so without this reset a failed attempt's coins would
        // count in the next win's payout.
        settings.SetFloat(KEYS.MULT, 0f);
        settings.SetInt(KEYS.TEMP_COINS, 0);
        settings.SetFloat(KEYS.STRING_MULT, 0f);
        _coinsAmount?.SetNumber(settings.GetInt(KEYS.COINS));
    }

    private void WriteFirstRunProgress()
    {
        var settings = Runtime.Settings;
        // Zero stands for no progress yet; any other level leaves both keys untouched.
        if (settings.GetInt(KEYS.LEVEL) == 0)
        {
            settings.SetInt(KEYS.LEVEL, 1);
            settings.SetInt(KEYS.LEVEL_GUI, 1);
        }
    }

    private void ActivateLayout(int level)
    {
        if (levels.Count == 0)
        {
            Log("level manager: the scene lists no level layouts");
            return;
        }

        int index = level - 1;
        if (index < 0 || index >= levels.Count)
        {
            // Only a store edited from outside the game holds such a level; play the first layout.
            Log($"level manager: stored level {level} is outside 1 to {levels.Count}; playing layout 1");
            index = 0;
        }

        // Nothing here switches the other layouts off, so they have to start inactive.
        levels[index]?.SetActive(true);
    }

    private void SetJoystick(bool enabled)
    {
        if (_joyStick is not null)
        {
            _joyStick.Enabled = enabled;
        }
    }

    /// <summary>
    /// Runs on disabling and again on destruction, so it has to be harmless when the handlers are
    /// already removed.
    /// </summary>
    private void Unsubscribe()
    {
        Aim2.HasHook -= lineOnHandler;
        PersMover.DestroyRope -= lineOffHandler;
        FallTrigger.OnFall -= showDefeatPopUpHandler;
        FailHook.DestroyRope -= lineOffHandler;
        TriggerObstacle.CollisionWithObstacle -= showDefeatPopUpHandler;
        Target.FinishCollision -= showWinPopUpHandler;
        Target.FinishCollision -= joystickOffHandler;
        Coin.GetCoin -= updateCoinsHandler;
        EnemyBullet.BulletFail -= showDefeatPopUpHandler;
        PersMover.JoyStickOn -= joystickOnHandler;
        PersMover.JoyStickOff -= joystickOffHandler;
        PersMover.WindShow -= windPlayHandler;
    }
}
