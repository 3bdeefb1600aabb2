using Hookline.Engine.Audio;
using Hookline.Engine.Core;
using Hookline.Engine.Storage;
using Hookline.Game.Sound;

namespace Hookline.Game.Tests.Sound;

/// <summary>
/// A headless runtime whose scene holds the sound listener (and whatever <c>extra</c> adds), playing
/// the game's real bank into a recording sink. The settings store may be shared between two of them,
/// as between two launches. Disposing it tears the scene down with every subscription.
/// </summary>
public sealed class SoundScene : IDisposable
{
    public const string SceneName = "test/sound";

    public SoundScene(Action<Scene>? extra = null, ISettingsStore? settings = null, bool mutedForLaunch = false, bool withListener = true)
    {
        GameClock.TimeScale = 1f;
        var scenes = new SceneCatalog();
        scenes.Add(SceneName, scene =>
        {
            if (withListener)
            {
                Listener = scene.CreateObject("Sound").AddComponent<SoundListener>();
            }

            extra?.Invoke(scene);
        });
        Runtime = new Runtime(scenes, new GameLog(toStandardOutput: false, capture: true), settings ?? new MemorySettingsStore())
        {
            RethrowHookErrors = true,
            Audio = new SoundPlayer(AttemptScene.Bank, Sink, mutedForLaunch),
        };
        Runtime.LoadSceneNow(SceneName);
    }

    public Runtime Runtime { get; }

    public RecordingSink Sink { get; } = new();

    public SoundListener Listener { get; private set; } = null!;

    public void Frame() => Runtime.RunFrame(1f / 60f);

    public void Frames(int count) => Runtime.RunFrames(count, 1f / 60f);

    /// <summary>Reloads the scene, as the restart button does.</summary>
    public void Restart()
    {
        Runtime.LoadScene(SceneName);
        Frame();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        GameClock.TimeScale = 1f;
    }
}
