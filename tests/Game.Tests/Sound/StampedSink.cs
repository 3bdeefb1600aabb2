/*
 * Wraps a RecordingSink and adds one frame number per played clip, so that tests can check when
 * sounds began as well as which. Everything else is passed straight on.
 */
using Hookline.Engine.Audio;
using Hookline.Engine.Core;

namespace Hookline.Game.Tests.Sound;

/// <summary>A recording sink that also notes the frame each clip started in.</summary>
public sealed class StampedSink(Func<long> frame) : IAudioSink
{
    private readonly RecordingSink _recording = new();
    private readonly List<long> _frames = [];

    public IReadOnlyList<PlayedSound> Played => _recording.Played;

    public IReadOnlyList<long> Frames => _frames;

    public int StopCount => _recording.StopCount;

    public string[] Names() => _recording.Names();

    public void Play(SoundClip clip, float volume, float pitch)
    {
        _recording.Play(clip, volume, pitch);
        // Added once per recorded clip, so Frames[i] always belongs to Played[i].
        _frames.Add(frame());
    }

    public void Retune(float ratio) => _recording.Retune(ratio);

    public void StopAll() => _recording.StopAll();

    /// <summary>
    /// The clock is read at each play, not when the sink is made.
    /// </summary>
    public static StampedSink For(Runtime runtime) => new(() => runtime.Clock.FrameCount);
}
