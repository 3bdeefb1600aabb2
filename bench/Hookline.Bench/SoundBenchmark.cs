using System.Diagnostics;
using System.Globalization;
using Hookline.Engine.Audio;
using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Game.Sound;

namespace Hookline.Bench;

/// <summary>
/// Sound: rendering every effect of the game at start-up (the first render, as a launch pays it, and
/// the best of a few more), then a headless scene where the listener and a cue play effects in every
/// frame through a device stand-in, measuring the bytes a steady frame allocates.
/// </summary>
public static class SoundBenchmark
{
    private const int WarmRenders = 5;
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 6000;

    /// <summary>Runs the benchmark.</summary>
    public static void Run()
    {
        long start = Stopwatch.GetTimestamp();
        SoundBank bank = GameSounds.RenderBank();
        double firstMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        double bestMs = double.MaxValue;
        for (int i = 0; i < WarmRenders; i++)
        {
            start = Stopwatch.GetTimestamp();
            GameSounds.RenderBank();
            bestMs = Math.Min(bestMs, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        int samples = 0;
        foreach (SoundClip clip in bank.Clips)
        {
            samples += clip.Samples.Length;
        }

        var sink = new CountingSink();
        var catalog = new SceneCatalog();
        catalog.Add("bench/sound", static scene =>
        {
            scene.CreateObject("Sound").AddComponent<SoundListener>();
            SceneObject enemy = scene.CreateObject("Enemy");
            LineRenderer laser = enemy.AddComponent<LineRenderer>();
            SoundCue cue = enemy.AddComponent<SoundCue>();
            cue.Effect = GameSound.LaserLockOn;
            cue.When = CueMoment.WatchedOn;
            cue.Watch = laser;
            enemy.AddComponent<SoundStorm>().Laser = laser;
        });

        using var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false)) { Audio = new SoundPlayer(bank, sink) };
        runtime.LoadSceneNow(0);
        const float dt = 1f / 60f;
        runtime.RunFrames(WarmupFrames, dt);
        int playsBefore = sink.Plays;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        runtime.RunFrames(MeasuredFrames, dt);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int plays = sink.Plays - playsBefore;

        Report.Line(string.Create(CultureInfo.InvariantCulture, $"effects: {bank.Clips.Count}, samples: {samples} ({samples / (double)Synthesizer.SampleRate:F2} s), warm render best of {WarmRenders}: {bestMs:F1} ms"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"frames: {MeasuredFrames}, effects played: {plays} ({plays / (double)MeasuredFrames:F2} a frame)"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"sound-synth-ms: {firstMs:F1}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"sound-bytes-per-frame: {(double)bytes / MeasuredFrames:0.##}"));
    }

    // The device's place: counts what it is asked to play.
    private sealed class CountingSink : IAudioSink
    {
        public int Plays { get; private set; }

        public void Play(SoundClip clip, float volume, float pitch) => Plays++;

        public void Retune(float ratio)
        {
        }

        public void StopAll()
        {
        }
    }
}
