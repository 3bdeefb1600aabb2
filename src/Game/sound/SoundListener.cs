using Hookline.Engine.Core;
using Hookline.Engine.Ui;
using Hookline.Game.Enemies;
using Hookline.Game.Input;
using Hookline.Game.Level;
using Hookline.Game.Player;
using Hookline.Game.Rope;

namespace Hookline.Game.Sound;

/// <summary>
/// Plays the effect of every event a player feels, heard on the game's channels and on the clicks of
/// the scene's buttons; nothing of the game waits for it. Coins picked up in quick succession climb a
/// major scale. The landing thud needs a take-off before it (the mover's reset also runs on every
/// ground contact of a run), a result jingle plays once per attempt, and one effect started again
/// within a few hundredths of a second is dropped rather than stacked.
/// </summary>
public sealed class SoundListener : Component
{
    // Semitones above the coin's own pitch for the 1st, 2nd, 3rd... coin of a run.
    private static readonly int[] CoinRunSteps = [0, 2, 4, 5, 7, 9, 11, 12];

    private const float RepeatGapSeconds = 0.05f;

    private readonly float[] _lastStarted = new float[Enum.GetValues<GameSound>().Length];
    private readonly List<UiButton> _buttons = [];
    private bool _airborne;
    private bool _resultHeard;
    private int _coinRun = -1;
    private float _lastCoinTime = float.NegativeInfinity;

    /// <summary>Game seconds within which the next coin counts as one more of a run, a step higher.</summary>
    [SceneField]
    public float CoinRunSeconds { get; set; } = 0.8f;

    private readonly Action startTapHandler;
    private readonly Action throwHandler;
    private readonly Action<Vec3> hookStuckHandler;
    private readonly Action<Vec3> failHookBounceHandler;
    private readonly Action ropeFinishSwitchHandler;
    private readonly Action takeOffHandler;
    private readonly Action landingHandler;
    private readonly Action<float> climbHandler;
    private readonly Action<int> coinPickedUpHandler;
    private readonly Action bulletHitHandler;
    private readonly Action obstacleDefeatHandler;
    private readonly Action obstacleRagdollHandler;
    private readonly Action defeatHandler;
    private readonly Action winHandler;

    public SoundListener()
    {
        startTapHandler = StartTap;
        throwHandler = Throw;
        hookStuckHandler = HookStuck;
        failHookBounceHandler = FailHookBounce;
        ropeFinishSwitchHandler = RopeFinishSwitch;
        takeOffHandler = TakeOff;
        landingHandler = Landing;
        climbHandler = Climb;
        coinPickedUpHandler = CoinPickedUp;
        bulletHitHandler = BulletHit;
        obstacleDefeatHandler = ObstacleDefeat;
        obstacleRagdollHandler = ObstacleRagdoll;
        defeatHandler = Defeat;
        winHandler = Win;
    }

    public void StartTap() => Play(GameSound.StartTap);

    public void Throw() => Play(GameSound.Throw);

    public void HookStuck(Vec3 position) => Play(GameSound.HookStuck);

    public void FailHookBounce(Vec3 position) => Play(GameSound.FailHookBounce);

    public void RopeFinishSwitch() => Play(GameSound.RopeFinishSwitch);

    public void TakeOff()
    {
        _airborne = true;
        Play(GameSound.TakeOffWind);
    }

    public void Landing()
    {
        if (_airborne)
        {
            _airborne = false;
            Play(GameSound.Landing);
        }
    }

    public void Climb(float topY) => Play(GameSound.Climb);

    public void CoinPickedUp(int amount)
    {
        float now = Clock.Time;
        _coinRun = now - _lastCoinTime <= CoinRunSeconds ? _coinRun + 1 : 0;
        _lastCoinTime = now;
        int step = CoinRunSteps[System.Math.Min(_coinRun, CoinRunSteps.Length - 1)];
        Runtime.Audio.Play((int)GameSound.Coin, MathF.Pow(2f, step / 12f));
    }

    public void BulletHit()
    {
        Play(GameSound.BulletHit);
        Defeat();
    }

    public void ObstacleDefeat()
    {
        Play(GameSound.ObstacleHit);
        Defeat();
    }

    public void ObstacleRagdoll() => Play(GameSound.ObstacleHit);

    public void Defeat()
    {
        if (!_resultHeard)
        {
            _resultHeard = true;
            Play(GameSound.DefeatSting);
        }
    }

    public void Win()
    {
        if (!_resultHeard)
        {
            _resultHeard = true;
            Play(GameSound.WinFanfare);
        }
    }

    public void ButtonPressed(UiButton button) => Play(GameSound.ButtonPress);

    protected override void OnEnabled()
    {
        Runtime.Audio.Muted = Runtime.Settings.GetInt(SoundSettings.MutedKey) != 0;
        Array.Fill(_lastStarted, float.NegativeInfinity);
        Subscribe();
        SubscribeButtons();
    }

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    private void Play(GameSound sound)
    {
        float now = Clock.UnscaledTime;
        int index = (int)sound;
        if (now - _lastStarted[index] < RepeatGapSeconds)
        {
            return;
        }

        _lastStarted[index] = now;
        Runtime.Audio.Play(index);
    }

    private void Subscribe()
    {
        MainCanvas.StartGameplay += startTapHandler;
        Aim2.Throw += throwHandler;
        Aim2.ThrowRun += throwHandler;
        Aim.HasHook += throwHandler;
        Hook.TargetPos += hookStuckHandler;
        FailHook.TargetPos += failHookBounceHandler;
        SetFinalVelocityRope.OnSetRopeVelocity += ropeFinishSwitchHandler;
        PersMover.WindShow += takeOffHandler;
        PersMover.DestroyRope += landingHandler;
        UpPositionObstacleTrigger.SendUpCoords += climbHandler;
        Coin.GetCoin += coinPickedUpHandler;
        EnemyBullet.BulletFail += bulletHitHandler;
        TriggerObstacle.CollisionWithObstacle += obstacleDefeatHandler;
        RotateObstacleTrigger.OnRotateFail += obstacleRagdollHandler;
        FallTrigger.OnFall += defeatHandler;
        Target.FinishCollision += winHandler;
    }

    private void Unsubscribe()
    {
        MainCanvas.StartGameplay -= startTapHandler;
        Aim2.Throw -= throwHandler;
        Aim2.ThrowRun -= throwHandler;
        Aim.HasHook -= throwHandler;
        Hook.TargetPos -= hookStuckHandler;
        FailHook.TargetPos -= failHookBounceHandler;
        SetFinalVelocityRope.OnSetRopeVelocity -= ropeFinishSwitchHandler;
        PersMover.WindShow -= takeOffHandler;
        PersMover.DestroyRope -= landingHandler;
        UpPositionObstacleTrigger.SendUpCoords -= climbHandler;
        Coin.GetCoin -= coinPickedUpHandler;
        EnemyBullet.BulletFail -= bulletHitHandler;
        TriggerObstacle.CollisionWithObstacle -= obstacleDefeatHandler;
        RotateObstacleTrigger.OnRotateFail -= obstacleRagdollHandler;
        FallTrigger.OnFall -= defeatHandler;
        Target.FinishCollision -= winHandler;
        UnsubscribeButtons();
    }

    // Buttons have no class-level channel: every button of the scene, shown or hidden, is heard by its own click.
    private void SubscribeButtons()
    {
        foreach (SceneObject root in Scene!.Roots)
        {
            root.GetComponentsInChildren(_buttons, includeInactive: true);
        }

        foreach (UiButton button in _buttons)
        {
            button.Clicked += ButtonPressed;
        }
    }

    private void UnsubscribeButtons()
    {
        foreach (UiButton button in _buttons)
        {
            button.Clicked -= ButtonPressed;
        }

        _buttons.Clear();
    }
}
