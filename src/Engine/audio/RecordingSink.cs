namespace Hookline.Engine.Audio;

/// <summary>A sink that keeps what was played, in order, for tests; it makes no sound.</summary>
public sealed class RecordingSink : IAudioSink
{
    private readonly List<PlayedSound> _played = new(64);
    private readonly List<float> _retunes = new(16);

    /// <summary>Every clip started so far, oldest first.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Every retune asked for so far, oldest first.</summary>
    public IReadOnlyList<float> Retunes => _retunes;

    /// <summary>How many times every sound was stopped.</summary>
    public int StopCount { get; private set; }

    /// <summary>The names played so far, oldest first.</summary>
    public string[] Names()
    {
        var names = new string[_played.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = _played[i].Name;
        }

        return names;
    }

    /// <summary>Forgets what was played and retuned.</summary>
    public void Clear()
    {
        _played.Clear();
        _retunes.Clear();
    }

    /// <inheritdoc/>
    public void Play(SoundClip clip, float volume, float pitch) => _played.Add(new PlayedSound(clip, volume, pitch));

    /// <inheritdoc/>
    public void Retune(float ratio) => _retunes.Add(ratio);

    /// <inheritdoc/>
    public void StopAll() => StopCount++;
}
