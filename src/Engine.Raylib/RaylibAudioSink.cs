using Hookline.Engine.Audio;
using Hookline.Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Engine.Raylib;

/// <summary>
/// Plays clips on the audio device: each clip of the bank is loaded once, with a few voices that
/// share its samples so that quick repeats (coins) overlap instead of cutting each other off. A play
/// sets a voice's pitch and volume and starts it; the device mixes on its own thread, so nothing
/// here waits for it.
/// </summary>
public sealed class RaylibAudioSink : IAudioSink, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly SoundClip[] _clips;
    private readonly Sound[][] _voices;
    private readonly float[][] _pitches;
    private readonly int[] _nextVoice;
    private bool _disposed;

    private RaylibAudioSink(SoundBank bank)
    {
        int count = bank.Clips.Count;
        _clips = new SoundClip[count];
        _voices = new Sound[count][];
        _pitches = new float[count][];
        _nextVoice = new int[count];
        for (int i = 0; i < count; i++)
        {
            _clips[i] = bank.Clips[i];
            _voices[i] = LoadVoices(bank.Clips[i]);
            _pitches[i] = new float[VoicesPerClip];
        }
    }

    /// <summary>
    /// Opens the audio device and loads the bank <paramref name="render"/> makes (only once a device is
    /// there), or returns null to play silently when there is none. Writes one line to the log either way.
    /// </summary>
    public static RaylibAudioSink? TryOpen(Func<SoundBank> render, GameLog log, out SoundBank bank)
    {
        bank = SoundBank.Empty;
        if (!AudioDeviceProbe.HasDevice())
        {
            log.Write("sound: no audio device on this machine; playing silently");
            return null;
        }

        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            log.Write("sound: the audio device could not be opened; playing silently");
            return null;
        }

        bank = render();
        var sink = new RaylibAudioSink(bank);
        log.Write($"sound: {bank.Clips.Count} effects on the audio device");
        return sink;
    }

    /// <inheritdoc/>
    public void Play(SoundClip clip, float volume, float pitch)
    {
        int index = clip.Index;
        if (_disposed || (uint)index >= (uint)_clips.Length || !ReferenceEquals(_clips[index], clip))
        {
            return;
        }

        int v = PickVoice(index);
        Sound voice = _voices[index][v];
        _pitches[index][v] = pitch;
        RL.SetSoundVolume(voice, volume);
        RL.SetSoundPitch(voice, pitch);
        RL.PlaySound(voice);
    }

    /// <inheritdoc/>
    public void Retune(float ratio)
    {
        if (_disposed)
        {
            return;
        }

        for (int i = 0; i < _clips.Length; i++)
        {
            if (!_clips[i].FollowsTimeScale)
            {
                continue;
            }

            Sound[] voices = _voices[i];
            for (int v = 0; v < voices.Length; v++)
            {
                if (RL.IsSoundPlaying(voices[v]))
                {
                    _pitches[i][v] *= ratio;
                    RL.SetSoundPitch(voices[v], _pitches[i][v]);
                }
            }
        }
    }

    /// <inheritdoc/>
    public void StopAll()
    {
        if (_disposed)
        {
            return;
        }

        foreach (Sound[] voices in _voices)
        {
            foreach (Sound voice in voices)
            {
                RL.StopSound(voice);
            }
        }
    }

    /// <summary>Frees the sounds and closes the device.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (Sound[] voices in _voices)
        {
            for (int v = voices.Length - 1; v >= 1; v--)
            {
                RL.UnloadSoundAlias(voices[v]);
            }

            RL.UnloadSound(voices[0]);
        }

        RL.CloseAudioDevice();
    }

    private static unsafe Sound[] LoadVoices(SoundClip clip)
    {
        var voices = new Sound[VoicesPerClip];
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };

            // The device keeps its own copy of the samples.
            voices[0] = RL.LoadSoundFromWave(wave);
        }

        for (int v = 1; v < VoicesPerClip; v++)
        {
            voices[v] = RL.LoadSoundAlias(voices[0]);
        }

        return voices;
    }

    // A voice that is not sounding, else the one started longest ago.
    private int PickVoice(int index)
    {
        Sound[] voices = _voices[index];
        int start = _nextVoice[index];
        int chosen = start;
        for (int k = 0; k < voices.Length; k++)
        {
            int v = (start + k) % voices.Length;
            if (!RL.IsSoundPlaying(voices[v]))
            {
                chosen = v;
                break;
            }
        }

        _nextVoice[index] = (chosen + 1) % voices.Length;
        return chosen;
    }
}
