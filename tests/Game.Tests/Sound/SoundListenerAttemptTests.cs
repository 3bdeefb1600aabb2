/*
 * Runs complete attempts through AttemptScene: start, aim, throw, flight, landing, coins and fall,
 * with the stamped sink as witness. Play is the shared script, and the tests differ in how sound
 * is muted before it and whether the scene is reloaded between runs.
 */
using Hookline.Engine.Audio;
using Hookline.Game.Sound;

namespace Hookline.Game.Tests.Sound;

/// <summary>A whole attempt played headless with scripted input, and the effects a player hears in it.</summary>
public sealed class SoundListenerAttemptTests
{
    private static readonly string[] HeardInAnAttempt =
        ["start-tap", "throw", "hook-stuck", "take-off-wind", "landing", "coin", "coin", "defeat-sting"];

    private static void Play(AttemptScene attempt)
    {
        attempt.Player.Frames(3);
        attempt.Start();
        attempt.Player.Frames(2);
        attempt.AimAndThrow();
        // The attempt is over once the mover is switched off; the 30 frames after that catch late
        // or surplus sounds.
        attempt.Player.FramesUntil(() => !attempt.Player.Mover.Enabled, 600);
        attempt.Player.Frames(30);
    }

    [Fact]
    public void Attempt_PlaysTheEffectOfEveryEvent_InTheOrderOfTheEvents_WithTheSecondCoinHigher()
    {
        using var attempt = new AttemptScene();

        Play(attempt);

        Assert.Equal(HeardInAnAttempt, attempt.Sink.Names());
        IReadOnlyList<long> frames = attempt.Sink.Frames;
        for (int i = 1; i < frames.Count; i++)
        {
            // Strictly greater, so two effects in the same frame fail as well.
            Assert.True(frames[i] > frames[i - 1], $"{HeardInAnAttempt[i]} in frame {frames[i]}, not after {HeardInAnAttempt[i - 1]}");
        }

        PlayedSound first = attempt.Sink.Played[5];
        PlayedSound second = attempt.Sink.Played[6];
        Assert.Equal(1f, first.Pitch);
        // Entries 5 and 6 are the two coins; the second is two semitones up, 2^(2/12) or about
        // 1.1225.
        Assert.Equal(MathF.Pow(2f, 2f / 12f), second.Pitch, 4);
    }

    [Fact]
    public void StoredMuteSetting_SilencesTheWholeAttempt_FromTheRestartOn()
    {
        using var attempt = new AttemptScene();
        attempt.Runtime.Settings.SetInt(SoundSettings.MutedKey, 1);

        // The setting was written after the scene was built, so the reload is what makes it count.
        attempt.Restart();
        Play(attempt);

        Assert.True(attempt.Runtime.Audio.Muted);
        Assert.Empty(attempt.Sink.Played);
        attempt.Runtime.Settings.SetInt(SoundSettings.MutedKey, 0);
        attempt.Restart();
        Play(attempt);
        // The muted attempt left the sink empty, so the list holds the second attempt only.
        Assert.Equal(HeardInAnAttempt, attempt.Sink.Names());
    }

    [Fact]
    public void LaunchMutedFromTheCommandLine_IsSilentThroughAttemptsAndRestarts_WhateverIsStored()
    {
        using var attempt = new AttemptScene(mutedForLaunch: true);
        // Stores "not muted", so only the launch flag can keep the attempts silent.
        attempt.Runtime.Settings.SetInt(SoundSettings.MutedKey, 0);

        Play(attempt);
        attempt.Restart();
        Play(attempt);

        Assert.Empty(attempt.Sink.Played);
    }
}
