/*
 * Raises channels by hand through ChannelRaise and reads what the SoundListener in a SoundScene
 * sends to the recording sink. No level object takes part, so the timing is set wholly by the
 * frames run between raises, each 1/60 s. The table test covers which channel plays what and that
 * subscriptions end with the listener; the rest cover pitch, repeats, landings, results, coin runs
 * and buttons.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Ui;
using Hookline.Game.Enemies;
using Hookline.Game.Input;
using Hookline.Game.Level;
using Hookline.Game.Player;
using Hookline.Game.Rope;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Sound;

/// <summary>Which channel plays which effect, and the listener's rules over repeats, landings, results and coin runs.</summary>
public sealed class SoundListenerTests
{
    /// <summary>
    /// Each row gives the owner, the channel, its payload (null for none) and the effects in
    /// playing order. A row may expect two effects from one raise, such as a hit followed by the
    /// defeat sting.
    /// </summary>
    public static readonly TheoryData<Type, string, object?, string[]> Channels = new()
    {
        { typeof(MainCanvas), "StartGameplay", null, ["start-tap"] },
        { typeof(Aim2), "Throw", null, ["throw"] },
        { typeof(Aim2), "ThrowRun", null, ["throw"] },
        { typeof(Aim), "HasHook", null, ["throw"] },
        { typeof(Hook), "TargetPos", Vec3.One, ["hook-stuck"] },
        { typeof(FailHook), "TargetPos", Vec3.One, ["fail-hook-bounce"] },
        { typeof(SetFinalVelocityRope), "OnSetRopeVelocity", null, ["rope-finish-switch"] },
        { typeof(PersMover), "WindShow", null, ["take-off-wind"] },
        { typeof(UpPositionObstacleTrigger), "SendUpCoords", 2.5f, ["climb"] },
        { typeof(Coin), "GetCoin", 1, ["coin"] },
        { typeof(EnemyBullet), "BulletFail", null, ["bullet-hit", "defeat-sting"] },
        { typeof(TriggerObstacle), "CollisionWithObstacle", null, ["obstacle-hit", "defeat-sting"] },
        { typeof(RotateObstacleTrigger), "OnRotateFail", null, ["obstacle-hit"] },
        { typeof(FallTrigger), "OnFall", null, ["defeat-sting"] },
        { typeof(Target), "FinishCollision", null, ["win-fanfare"] },
    };

    /// <summary>
    /// A null payload becomes an empty argument list, because the reflected raise method must get
    /// exactly as many arguments as it declares.
    /// </summary>
    private static void Raise(Type owner, string channel, object? payload) =>
        ChannelRaise.Raise(owner, channel, payload is null ? [] : [payload]);

    [Theory]
    [MemberData(nameof(Channels))]
    public void Channel_PlaysItsEffect_OncePerRaiseWhileEnabled_AndNothingOnceDisabledOrDestroyed(Type owner, string channel, object? payload, string[] effects)
    {
        using var s = new SoundScene();

        Raise(owner, channel, payload);
        Assert.Equal(effects, s.Sink.Names());

        s.Sink.Clear();
        s.Listener.Enabled = false;
        Raise(owner, channel, payload);
        Assert.Empty(s.Sink.Played);

        // Enabled again: one entry per subscription, so one play per raise (in a later frame, past the repeat gap).
        s.Listener.Enabled = true;
        // The reload runs the scene builder again, so s.Listener is a new component from here on.
        // It also begins a new attempt, without which the rows with a result jingle would stay
        // silent.
        s.Restart();
        Raise(owner, channel, payload);
        Assert.Equal(effects, s.Sink.Names());

        s.Sink.Clear();
        s.Runtime.Scene.DestroyNow(s.Listener.Object);
        Raise(owner, channel, payload);
        Assert.Empty(s.Sink.Played);
    }

    [Fact]
    public void WorldEffect_PlaysLowerInSlowMotion_AResultJingleKeepsItsPitch()
    {
        using var s = new SoundScene();
        // Set after the scene is made, since the SoundScene constructor puts the scale back to 1;
        // Dispose does so again for later tests.
        GameClock.TimeScale = 0.5f;

        Raise(typeof(Aim2), "Throw", null);
        // No frame runs between the raises, so each pitch has to be settled at the moment of its
        // own raise.
        GameClock.TimeScale = 0.4f;
        Raise(typeof(FallTrigger), "OnFall", null);

        Assert.Equal(0.5f, s.Sink.Played[0].Pitch);
        Assert.Equal(1f, s.Sink.Played[1].Pitch);
    }

    [Fact]
    public void SoundStartedJustBeforeTheSlowMotion_FollowsItDownAtTheEndOfTheFrame()
    {
        using var s = new SoundScene();
        s.Frame();

        // The defeat panel's slow motion may be set by a handler of the same raise, after this one.
        Raise(typeof(TriggerObstacle), "CollisionWithObstacle", null);
        GameClock.TimeScale = 0.4f;
        s.Frame();
        s.Frame();

        Assert.Equal(1f, s.Sink.Played[0].Pitch);
        // One entry although two frames ran: the sounds are retuned when the scale changes, not in
        // every frame.
        Assert.Equal([0.4f], s.Sink.Retunes);
    }

    [Fact]
    public void Landing_IsHeardOnlyAfterATakeOff_OncePerFlight()
    {
        using var s = new SoundScene();

        // The mover's reset also runs on ground contacts of the run and every frame of a climb.
        Raise(typeof(PersMover), "DestroyRope", null);
        s.Frames(5);
        // The take-off arms the landing sound and the next DestroyRope uses it up, so of the three
        // DestroyRope raises only the middle one is heard.
        Raise(typeof(PersMover), "WindShow", null);
        s.Frames(30);
        Raise(typeof(PersMover), "DestroyRope", null);
        s.Frames(5);
        Raise(typeof(PersMover), "DestroyRope", null);

        Assert.Equal(["take-off-wind", "landing"], s.Sink.Names());
    }

    [Fact]
    public void ResultJingle_PlaysOncePerAttempt_AndAgainAfterARestart()
    {
        using var s = new SoundScene();

        Raise(typeof(TriggerObstacle), "CollisionWithObstacle", null);
        s.Frames(10);
        // The obstacle hit has already brought the defeat sting, so neither this fall nor the
        // finish after it may add a jingle until the restart.
        Raise(typeof(FallTrigger), "OnFall", null);
        Raise(typeof(Target), "FinishCollision", null);
        s.Restart();
        Raise(typeof(Target), "FinishCollision", null);

        Assert.Equal(["obstacle-hit", "defeat-sting", "win-fanfare"], s.Sink.Names());
    }

    [Fact]
    public void SameEffect_RaisedTwiceInOneFrame_IsPlayedOnce_ButCoinsInOneFrameBothChime()
    {
        using var s = new SoundScene();

        Raise(typeof(Hook), "TargetPos", Vec3.Zero);
        Raise(typeof(Hook), "TargetPos", Vec3.Zero);
        Raise(typeof(Coin), "GetCoin", 1);
        Raise(typeof(Coin), "GetCoin", 1);
        // Four frames, about 67 ms, are enough to get past the repeat gap, so the next hook is
        // heard again.
        s.Frames(4);
        Raise(typeof(Hook), "TargetPos", Vec3.Zero);

        Assert.Equal(["hook-stuck", "coin", "coin", "hook-stuck"], s.Sink.Names());
    }

    [Fact]
    public void CoinRun_ClimbsTheScaleCoinByCoin_StaysAtTheTopAnOctaveUp_AndStartsOverAfterAPause()
    {
        using var s = new SoundScene();
        // Steps of a major scale in semitones. The fifth coin plays at 2^(7/12), about 1.498, and
        // the eighth reaches 2, where the later ones stay.
        float[] semitones = [0, 2, 4, 5, 7, 9, 11, 12, 12, 12];

        foreach (float _ in semitones)
        {
            Raise(typeof(Coin), "GetCoin", 1);
            // A third of a second between coins keeps the run going.
            s.Frames(20);
        }

        // With the 20 frames after the last coin this makes 80, or about 1.33 s, long enough to
        // end the run.
        s.Frames(60);
        Raise(typeof(Coin), "GetCoin", 1);

        for (int i = 0; i < semitones.Length; i++)
        {
            Assert.Equal(MathF.Pow(2f, semitones[i] / 12f), s.Sink.Played[i].Pitch, 4);
        }

        Assert.Equal(1f, s.Sink.Played[^1].Pitch);
    }

    [Fact]
    public void EveryButtonOfTheScene_ShownOrHidden_PlaysThePress_UntilTheListenerGoes()
    {
        UiButton shown = null!;
        UiButton hidden = null!;
        using var s = new SoundScene(scene =>
        {
            // SoundScene adds the listener before it runs this builder, so no button exists yet
            // when the listener component is created.
            shown = scene.CreateObject("Continue").AddComponent<UiButton>();
            SceneObject panel = scene.CreateObject("Defeat panel");
            // Hidden before its button is added, so that button is never active and a search of
            // active objects alone would miss it.
            panel.SetActive(false);
            hidden = scene.CreateObject("Restart", panel).AddComponent<UiButton>();
        });

        shown.Click();
        // Keeps the second press clear of the repeat gap, which would otherwise swallow it.
        s.Frames(5);
        hidden.Click();
        s.Listener.Enabled = false;
        shown.Click();

        // Three clicks but two sounds: the last came after the listener was disabled.
        Assert.Equal(["button-press", "button-press"], s.Sink.Names());
    }
}
