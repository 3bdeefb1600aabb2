/*
 * Drives a SoundPlayer against a RecordingSink, which notes the plays, retunes and stops that
 * reach it, so no audio device is needed. The time scale is a static value on GameClock, shared by
 * everything in the process, so it is set to 1 before and after each test.
 */
using Hookline.Engine.Audio;
using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Audio;

/// <summary>The player between the game and the sink: time-scaled pitch, muting, and a launch muted from the command line.</summary>
public sealed class SoundPlayerTests : IDisposable
{
    /// <summary>
    /// Index 0 follows the time scale and index 1 does not; the tests play them by these numbers,
    /// so the order matters.
    /// </summary>
    private static readonly SoundBank Bank = SoundBank.Render(
    [
        new SoundRecipe("world", 0.5f, true, [new SoundLayer { Length = 0.05f }]),
        new SoundRecipe("interface", 0.5f, false, [new SoundLayer { Length = 0.05f }]),
    ], 1);

    private readonly RecordingSink _sink = new();

    public SoundPlayerTests() => GameClock.TimeScale = 1f;

    public void Dispose() => GameClock.TimeScale = 1f;

    /// <summary>
    /// A world clip's pitch is multiplied by the time scale: 1.5 at scale 0.4 gives 0.6. The result
    /// is then held between MinPitch and MaxPitch, so stopped time does not give a pitch of 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0.5f, 1f)]
    [InlineData(0.4f, 1.5f, 0.6f, 1.5f)]
    [InlineData(0f, 1f, SoundPlayer.MinPitch, 1f)]
    [InlineData(1f, 9f, SoundPlayer.MaxPitch, SoundPlayer.MaxPitch)]
    public void Pitch_OfAWorldClipFollowsTheTimeScale_AnInterfaceClipKeepsItsOwn(float timeScale, float pitch, float worldPitch, float interfacePitch)
    {
        var player = new SoundPlayer(Bank, _sink);
        GameClock.TimeScale = timeScale;

        player.Play(0, pitch);
        player.Play(1, pitch);

        Assert.Equal(worldPitch, _sink.Played[0].Pitch, 5);
        Assert.Equal(interfacePitch, _sink.Played[1].Pitch, 5);
    }

    [Fact]
    public void TimeScaleChange_RetunesWhatIsSoundingOnce_BeforeTheNextPlay_AndNotWhileSilenced()
    {
        var player = new SoundPlayer(Bank, _sink);
        player.Play(0);

        GameClock.TimeScale = 0.5f;
        player.FollowTimeScale();
        player.FollowTimeScale();
        GameClock.TimeScale = 0.4f;
        // Play catches up with the new scale by itself, before its own sound starts; otherwise the
        // new sound would be retuned as well.
        player.Play(0);
        GameClock.TimeScale = 0f;
        player.Muted = true;
        player.FollowTimeScale();
        player.Muted = false;
        GameClock.TimeScale = 1f;
        player.Play(0);

        // Each retune is the new scale divided by the last: 0.5 / 1, then 0.4 / 0.5 = 0.8. A
        // repeated scale sends nothing. While muted the scale 0 is still noted, as MinPitch, but
        // not sent, so the last factor starts from there.
        Assert.Equal([0.5f, 0.8f, 1f / SoundPlayer.MinPitch], _sink.Retunes);
        Assert.Equal([1f, 0.4f, 1f], _sink.Played.Select(p => p.Pitch));
    }

    [Fact]
    public void Muting_StopsWhatIsSoundingOnce_DropsEveryPlay_AndUnmutingPlaysAgain()
    {
        var player = new SoundPlayer(Bank, _sink);
        player.Play(0);

        player.Muted = true;
        player.Muted = true;
        player.Play(0);
        player.Play(1);

        Assert.Equal(1, _sink.StopCount);
        Assert.Equal(["world"], _sink.Names());
        player.Muted = false;
        player.Play(1);
        Assert.Equal(["world", "interface"], _sink.Names());
    }

    [Fact]
    public void LaunchMutedFromTheCommandLine_StaysSilent_WhenTheGameUnmutes()
    {
        // The initialiser sets Muted after the constructor has run, so the launch switch has to be
        // held apart from Muted to survive it.
        var player = new SoundPlayer(Bank, _sink, mutedForLaunch: true) { Muted = false };

        player.Play(0);
        player.Play(1);

        Assert.True(player.IsSilenced);
        Assert.Empty(_sink.Played);
    }

    [Fact]
    public void PlaysWithoutAClip_DoNothing_AndConnectingADeviceKeepsTheMuteSwitch()
    {
        SoundPlayer player = SoundPlayer.Silent();
        player.Play(0);
        player.Play(null);
        player.Muted = true;

        player.Connect(Bank, _sink);
        player.Play(0);
        player.Muted = false;
        player.Play(0, volume: 0f);
        // The only play to get through: the earlier ones had no clip, were muted or had volume 0.
        // Its volume of 2 is cut to 1.
        player.Play(0, volume: 2f);

        PlayedSound played = Assert.Single(_sink.Played);
        Assert.Equal(1f, played.Volume);
        player.Disconnect();
        player.Play(0);
        Assert.Single(_sink.Played);
    }
}
