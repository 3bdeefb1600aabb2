namespace Hookline.Engine.Audio;

/// <summary>
/// A rendered sound effect: mono 16-bit samples at <see cref="SampleRate"/>, ready for a sink.
/// Its <see cref="Index"/> is its place in the <see cref="SoundBank"/> that holds it.
/// </summary>
public sealed class SoundClip
{
    internal SoundClip(string name, int index, int sampleRate, short[] samples, bool followsTimeScale)
    {
        Name = name;
        Index = index;
        SampleRate = sampleRate;
        Samples = samples;
        FollowsTimeScale = followsTimeScale;
    }

    /// <summary>The recipe's name.</summary>
    public string Name { get; }

    /// <summary>The clip's place in its bank.</summary>
    public int Index { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The samples, full scale ±32767.</summary>
    public short[] Samples { get; }

    /// <summary>Whether playback pitch follows the global time scale (world sounds) or not (interface sounds).</summary>
    public bool FollowsTimeScale { get; }

    /// <summary>Seconds the clip lasts at its own pitch.</summary>
    public float Duration => (float)Samples.Length / SampleRate;
}
