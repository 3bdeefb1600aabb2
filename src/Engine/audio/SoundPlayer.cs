using Hookline.Engine.Core;

namespace Hookline.Engine.Audio;

/// <summary>
/// Plays the clips of a bank through a sink. World clips play at a pitch that follows the global
/// time scale (at 0.5 an octave lower, so slow motion is heard), also while they sound: the runtime
/// calls <see cref="FollowTimeScale"/> every frame; interface clips keep their pitch. Muting
/// stops what is sounding and drops every later play until unmuted; a launch muted from the command
/// line stays muted whatever the game asks.
/// </summary>
public sealed class SoundPlayer
{
    /// <summary>The lowest pitch a time scale brings a world clip down to (a scale of 0 still plays it, low).</summary>
    public const float MinPitch = 0.25f;

    /// <summary>The highest pitch any play reaches.</summary>
    public const float MaxPitch = 4f;

    private bool _muted;
    private float _worldFactor = 1f;

    /// <summary>A player of <paramref name="bank"/> into <paramref name="sink"/>.</summary>
    public SoundPlayer(SoundBank bank, IAudioSink sink, bool mutedForLaunch = false)
    {
        Bank = bank;
        Sink = sink;
        MutedForLaunch = mutedForLaunch;
    }

    /// <summary>A player with no clips and no device: every play does nothing.</summary>
    public static SoundPlayer Silent() => new(SoundBank.Empty, SilentSink.Instance);

    /// <summary>The clips.</summary>
    public SoundBank Bank { get; private set; }

    /// <summary>Where sounds go.</summary>
    public IAudioSink Sink { get; private set; }

    /// <summary>True when the command line muted this launch.</summary>
    public bool MutedForLaunch { get; }

    /// <summary>The player's own switch (the game's sound setting); see <see cref="IsSilenced"/>.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (value && !_muted)
            {
                Sink.StopAll();
            }

            _muted = value;
        }
    }

    /// <summary>True when nothing is played: muted by the game or by the command line.</summary>
    public bool IsSilenced => _muted || MutedForLaunch;

    /// <summary>Plays <paramref name="bank"/> through <paramref name="sink"/> from now on (a device opened after the scene loaded); the mute switches stay as they are.</summary>
    public void Connect(SoundBank bank, IAudioSink sink)
    {
        Bank = bank;
        Sink = sink;
    }

    /// <summary>Goes silent: no clips, no device (the device is about to close).</summary>
    public void Disconnect() => Connect(SoundBank.Empty, SilentSink.Instance);

    /// <summary>Retunes the world clips still sounding when the time scale changed since the last call or play.</summary>
    public void FollowTimeScale()
    {
        float factor = MathF.Max(GameClock.TimeScale, MinPitch);
        if (factor == _worldFactor)
        {
            return;
        }

        if (!IsSilenced)
        {
            Sink.Retune(factor / _worldFactor);
        }

        _worldFactor = factor;
    }

    /// <summary>Plays the clip at <paramref name="index"/> of the bank, if there is one.</summary>
    public void Play(int index, float pitch = 1f, float volume = 1f) => Play(Bank.At(index), pitch, volume);

    /// <summary>Plays a clip at <paramref name="pitch"/> (times the time scale for a world clip).</summary>
    public void Play(SoundClip? clip, float pitch = 1f, float volume = 1f)
    {
        if (clip is null || IsSilenced || !(volume > 0f))
        {
            return;
        }

        // What is already sounding moves to the current scale first, so that all world clips agree.
        FollowTimeScale();
        float scaled = clip.FollowsTimeScale ? pitch * _worldFactor : pitch;
        Sink.Play(clip, MathF.Min(volume, 1f), System.Math.Clamp(scaled, MinPitch, MaxPitch));
    }
}
