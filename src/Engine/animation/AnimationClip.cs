namespace Hookline.Engine.Animation;

/// <summary>
/// A keyframed animation: tracks of local rotations, positions, scales and opacities of objects below
/// an animator. A clip is shared data: many animators play one clip, and nothing changes it after it
/// is built.
/// </summary>
public sealed class AnimationClip
{
    private readonly AnimationTrack[] _tracks;
    private readonly ClipEvent[] _events;

    // The last samples taken on the thread that first played the clip; see ClipSamples.
    private ClipSamples? _samples;

    /// <summary>Builds a clip. A length of zero or less takes the time of the last key.</summary>
    public AnimationClip(string name, IReadOnlyList<AnimationTrack> tracks, float length = 0f, ClipWrap wrap = ClipWrap.Loop, KeyEase ease = KeyEase.Linear, IReadOnlyList<ClipEvent>? events = null)
    {
        _tracks = [.. tracks];
        _events = events is null ? [] : [.. events];
        float lastKey = 0f;
        foreach (AnimationTrack track in _tracks)
        {
            lastKey = MathF.Max(lastKey, track.LastKeyTime);
        }

        Name = name;
        Length = length > 0f ? length : lastKey;
        Wrap = wrap;
        Ease = ease;
    }

    /// <summary>The clip's name: its path below the clips folder, without the extension.</summary>
    public string Name { get; }

    /// <summary>Seconds of game time from start to end.</summary>
    public float Length { get; }

    /// <summary>Loop, or play once and hold the end.</summary>
    public ClipWrap Wrap { get; }

    /// <summary>How the clip moves between keys.</summary>
    public KeyEase Ease { get; }

    /// <summary>The tracks, in file order.</summary>
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    internal AnimationTrack[] TrackArray => _tracks;

    /// <summary>The operations the clip calls as it plays, in file order.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    internal ClipEvent[] EventArray => _events;

    /// <summary>
    /// How often playback passes <paramref name="time"/> between <paramref name="from"/> (exclusive,
    /// or inclusive when <paramref name="fromStart"/>) and <paramref name="to"/> seconds of playing:
    /// once per loop for a looping clip, so a long frame that skips several loops counts each.
    /// </summary>
    public int PassesOf(float time, float from, float to, bool fromStart)
    {
        int upTo = PassesUpTo(time, to);
        return fromStart ? upTo : upTo - PassesUpTo(time, from);
    }

    private int PassesUpTo(float time, float elapsed)
    {
        if (elapsed < time)
        {
            return 0;
        }

        return Wrap == ClipWrap.Once || Length <= 0f ? 1 : (int)MathF.Floor((elapsed - time) / Length) + 1;
    }

    /// <summary>The time within the clip after <paramref name="elapsed"/> seconds of playing.</summary>
    public float TimeAt(float elapsed)
    {
        if (Length <= 0f || elapsed <= 0f)
        {
            return 0f;
        }

        if (Wrap == ClipWrap.Once)
        {
            return MathF.Min(elapsed, Length);
        }

        return elapsed % Length;
    }

    /// <summary>
    /// Every track's value at clip time <paramref name="time"/>, in track order: the shared samples
    /// when another animator on this thread already took them at the same time, else sampled afresh
    /// (into <paramref name="scratch"/>, at least as long as the tracks, on a thread that does not own
    /// the shared record).
    /// </summary>
    internal Vector4[] SamplesAt(float time, Vector4[] scratch)
    {
        int thread = Environment.CurrentManagedThreadId;
        ClipSamples shared = ClaimSamples();
        if (shared.Thread != thread)
        {
            SampleInto(scratch, time);
            return scratch;
        }

        if (!shared.Holds(time))
        {
            SampleInto(shared.Values, time);
            shared.Filled(time);
        }

        return shared.Values;
    }

    /// <summary>
    /// Makes the shared samples record for the calling thread unless some thread has one already.
    /// An animator claims its controller's clips as it is tied to its objects, so that a clip first
    /// played deep in a level (a figure's fall, say) allocates nothing in that frame.
    /// </summary>
    internal ClipSamples ClaimSamples()
    {
        if (_samples is { } existing)
        {
            return existing;
        }

        // A thread that loses the race samples on its own.
        var made = new ClipSamples(Environment.CurrentManagedThreadId, _tracks.Length);
        return Interlocked.CompareExchange(ref _samples, made, null) ?? made;
    }

    /// <summary>True once a clip played once has reached its end; a looping clip never finishes.</summary>
    public bool IsFinishedAt(float elapsed) => Wrap == ClipWrap.Once && elapsed >= Length;

    /// <inheritdoc/>
    public override string ToString() => Name;

    private void SampleInto(Vector4[] values, float time)
    {
        bool loop = Wrap == ClipWrap.Loop;
        for (int t = 0; t < _tracks.Length; t++)
        {
            values[t] = _tracks[t].Sample(time, Length, loop, Ease);
        }
    }
}
