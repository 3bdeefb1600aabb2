/*
 * Walks a visitor body into the tutorial's trigger zones and checks the prompts, the game speed
 * and what remains of the zones. In this setup position 10 lies in the prompt zone, 20 in the
 * shoot zone and 0 outside both. Both zones halve GameClock.TimeScale, and the prompt zone goes at
 * once while the shoot zone waits for a delayed run. GameClock and the Aim2.HasHook event are
 * static, so prompts and zones affect each other through them.
 */
using Hookline.Engine.Core;
using Hookline.Game.Input;
using Hookline.Game.Rope;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Input;

public sealed class TutorialTests
{
    [Fact]
    public void PromptZone_EnteredByAnyBody_HalvesTheSpeedShowsThePromptAndIsGone()
    {
        using var tutor = new TutorScene();
        tutor.Frames(2);
        Assert.False(tutor.Prompt.ActiveSelf);

        tutor.MoveVisitor(10f);

        Assert.Equal(0.5f, GameClock.TimeScale);
        Assert.True(tutor.Prompt.ActiveSelf);
        Assert.False(tutor.ShootPrompt.ActiveSelf);
        Assert.True(tutor.PromptZone.IsDestroyed);
    }

    [Fact]
    public void ShownPrompt_ClosesAtAPressOnIt_BackToNormalSpeed()
    {
        using var tutor = new TutorScene();
        tutor.MoveVisitor(10f);

        tutor.Script.Press(new Vec2(100, 100));
        tutor.Frame();

        Assert.Equal(1f, GameClock.TimeScale);
        Assert.True(tutor.Prompt.IsDestroyed);
    }

    [Fact]
    public void ThrownHook_ClosesAShownPrompt_ButAHiddenPromptDoesNotListen()
    {
        using var tutor = new TutorScene();
        tutor.Frames(2);
        // Counts the event's listeners: none while the prompt is hidden, one once it is shown,
        // none again after it is destroyed.
        Assert.Equal(0, ChannelLists.Count(typeof(Aim2), nameof(Aim2.HasHook)));

        tutor.MoveVisitor(10f);
        Assert.Equal(1, ChannelLists.Count(typeof(Aim2), nameof(Aim2.HasHook)));
        GameClock.TimeScale = 0.5f;
        ChannelRaise.Raise(typeof(Aim2), nameof(Aim2.HasHook));
        tutor.Frame();

        Assert.Equal(1f, GameClock.TimeScale);
        Assert.True(tutor.Prompt.IsDestroyed);
        Assert.Equal(0, ChannelLists.Count(typeof(Aim2), nameof(Aim2.HasHook)));
    }

    [Fact]
    public void ShootZone_ShowsTheShootPromptForThreeSecondsOfGameTime_ThenNormalSpeedAndTheZoneIsGone()
    {
        using var tutor = new TutorScene();
        tutor.MoveVisitor(20f);
        Assert.True(tutor.ShootPrompt.ActiveSelf);
        Assert.Equal(0.5f, GameClock.TimeScale);
        Assert.False(tutor.ShootZone.IsDestroyed);

        // 3 s of game time at half speed take 6 s.
        tutor.Frames(350);
        Assert.True(tutor.ShootPrompt.ActiveSelf);
        tutor.Frames(20);

        Assert.False(tutor.ShootPrompt.ActiveSelf);
        Assert.Equal(1f, GameClock.TimeScale);
        Assert.True(tutor.ShootZone.IsDestroyed);
    }

    [Fact]
    public void ShootZone_EnteredTwice_SchedulesTwice_TheFirstRunDestroysTheZoneAndDropsTheOther()
    {
        using var tutor = new TutorScene();
        tutor.MoveVisitor(20f);
        // Leaving the zone first makes the next move a new entry, which schedules a second run.
        tutor.MoveVisitor(0f);
        tutor.Frames(60);
        tutor.MoveVisitor(20f);
        TutorTrigger zone = tutor.ShootZone.GetComponent<TutorTrigger>()!;
        Assert.Equal(2, tutor.Runtime.PendingRunsOf(zone));

        tutor.Frames(300);
        Assert.True(tutor.ShootZone.IsDestroyed);
        // The second run was due about 60 frames after the first, so finding none pending now
        // means it was dropped with its zone, not that it ran.
        Assert.Equal(0, tutor.Runtime.PendingRunsOf(zone));
        Assert.False(tutor.ShootPrompt.ActiveSelf);
    }

    [Fact]
    public void ClosingAPrompt_SetsNormalSpeed_EvenWhileAShootZonesDelayIsPending()
    {
        using var tutor = new TutorScene();
        tutor.MoveVisitor(10f);
        tutor.MoveVisitor(20f);
        Assert.Equal(0.5f, GameClock.TimeScale);

        ChannelRaise.Raise(typeof(Aim2), nameof(Aim2.HasHook));

        // Closing sets the speed to 1 outright, without asking whether the shoot zone still wants
        // half speed; that zone's prompt and delay carry on.
        Assert.Equal(1f, GameClock.TimeScale);
        Assert.True(tutor.ShootPrompt.ActiveSelf);
        Assert.Equal(1, tutor.Runtime.PendingRunsOf(tutor.ShootZone.GetComponent<TutorTrigger>()!));
    }
}
