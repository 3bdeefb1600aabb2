/*
 * Checks the progress bar's range, its value and its visibility through the nested Bar fixture,
 * which stores a level, loads a small HUD scene and runs one frame. A test therefore starts with
 * the range already set, then moves the player or raises the static start and finish events by
 * name. Disposing the fixture ends its runtime.
 */
using Hookline.Engine.Animation;
using Hookline.Engine.Core;
using Hookline.Engine.Ui;
using Hookline.Game.Camera;
using Hookline.Game.Flow;
using Hookline.Game.Input;
using Hookline.Game.Level;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Camera;

/// <summary>The progress bar: its range from the player's start to the stored level's end, the
/// player's z every frame, shown with the run and gone at the finish.</summary>
public sealed class SliderProgressTests
{
    /// <summary>
    /// Matches none of the level ends below, so a bar that kept the scene's maximum can be told
    /// from one that was given a level's.
    /// </summary>
    private const float SceneMaximum = 150f;
    private const float StartZ = 3f;

    /// <summary>
    /// Levels 1 and 4 share the end 199, and 5 to 10 have their own. The numbers outside 1 to 10
    /// leave the maximum as the scene set it.
    /// </summary>
    [Theory]
    [InlineData(1, 199f)]
    [InlineData(4, 199f)]
    [InlineData(5, 254f)]
    [InlineData(6, 280f)]
    [InlineData(7, 321f)]
    [InlineData(8, 366f)]
    [InlineData(9, 421f)]
    [InlineData(10, 448f)]
    [InlineData(0, SceneMaximum)]
    [InlineData(11, SceneMaximum)]
    [InlineData(-3, SceneMaximum)]
    public void FirstFrame_SpansTheBarFromThePlayersZToTheStoredLevelsEnd(int storedLevel, float maximum)
    {
        using Bar bar = new(storedLevel);

        Assert.Equal(StartZ, bar.Slider.MinValue);
        Assert.Equal(maximum, bar.Slider.MaxValue);
    }

    [Fact]
    public void Value_FollowsThePlayersZ_FullOnceItPassesTheEnd_AlsoWithoutALinkToThePlayer()
    {
        // Without the link the bar has to find the player by itself, and must then behave the
        // same.
        foreach (bool linked in new[] { true, false })
        {
            using Bar bar = new(5, linkPlayer: linked);
            bar.Player.Transform.Position = new Vec3(2f, 1f, 100f);
            bar.Runtime.RunFrame(1f / 60f);
            Assert.Equal(100f, bar.Slider.Value);

            // 300 lies past level 5's end, so the value is held at 254 and the normalized share is
            // (254 - 3) / (254 - 3) = 1.
            bar.Player.Transform.Position = new Vec3(0f, 0f, 300f);
            bar.Runtime.RunFrame(1f / 60f);
            Assert.Equal(254f, bar.Slider.Value);
            Assert.Equal(1f, bar.Slider.Normalized);
        }
    }

    [Fact]
    public void StartGameplay_EnablesTheShowAnimation_AndFinishCollision_RemovesTheBarForGood()
    {
        using Bar bar = new(2);
        Assert.False(bar.Show.Enabled);

        ChannelRaise.Raise(typeof(MainCanvas), "StartGameplay");
        Assert.True(bar.Show.Enabled);

        // The player moves with no frame run before the finish is raised, so a bar that still
        // followed it afterwards would read 40.
        bar.Player.Transform.Position = new Vec3(0f, 0f, 40f);
        ChannelRaise.Raise(typeof(Target), "FinishCollision");
        bar.Runtime.RunFrames(3);
        Assert.False(bar.Progress.Object.ActiveInHierarchy);
        Assert.NotEqual(40f, bar.Slider.Value);
        // With no listener left, a later start can't bring the bar back.
        Assert.Equal(0, ChannelLists.Count(typeof(MainCanvas), "StartGameplay"));
    }

    [Fact]
    public void DisabledBar_HearsNeitherTheStartNorTheFinish()
    {
        using Bar bar = new(2);
        // Disabling drops the subscriptions at once: the count is already 0 with no frame run in
        // between.
        bar.Progress.Enabled = false;
        Assert.Equal(0, ChannelLists.Count(typeof(Target), "FinishCollision"));

        ChannelRaise.Raise(typeof(MainCanvas), "StartGameplay");
        ChannelRaise.Raise(typeof(Target), "FinishCollision");

        Assert.False(bar.Show.Enabled);
        Assert.True(bar.Progress.Object.ActiveInHierarchy);
    }

    /// <summary>A bar over a slider whose scene maximum is 150, the player at z = 3, after its first frame.</summary>
    private sealed class Bar : IDisposable
    {
        /// <summary>
        /// The level must be in the store before the frame at the end, which sets the slider's
        /// range.
        /// </summary>
        public Bar(int storedLevel, bool linkPlayer = true)
        {
            var scenes = new SceneCatalog();
            scenes.Add("test/progress", scene => Build(scene, linkPlayer));
            var settings = new Hookline.Engine.Storage.MemorySettingsStore();
            settings.SetInt(KEYS.LEVEL, storedLevel);
            Runtime = new Runtime(scenes, new GameLog(toStandardOutput: false), settings) { RethrowHookErrors = true };
            Runtime.LoadSceneNow(0);
            Runtime.RunFrame(1f / 60f);
        }

        public Runtime Runtime { get; }

        public SceneObject Player { get; private set; } = null!;

        public UiSlider Slider { get; private set; } = null!;

        public Animator Show { get; private set; } = null!;

        public SliderProgress Progress { get; private set; } = null!;

        public void Dispose() => Runtime.Dispose();

        private void Build(Scene scene, bool linkPlayer)
        {
            Player = scene.CreateObject("Player");
            Player.Tag = "Player";
            Player.Transform.Position = new Vec3(0f, 0f, StartZ);
            SceneObject canvas = scene.CreateObject("HUD");
            canvas.AddComponent<Canvas>();
            SceneObject bar = scene.CreateObject("Progress", canvas);
            bar.AddComponent<UiArea>();
            Show = bar.AddComponent<Animator>();
            // Off from the start, so that only the start event can account for it being enabled
            // later.
            Show.Enabled = false;
            Slider = scene.CreateObject("Bar", bar).AddComponent<UiSlider>();
            Slider.MaxValue = SceneMaximum;
            Progress = bar.AddComponent<SliderProgress>();
            Progress._slider = Slider;
            Progress._animator = Show;
            // Null stands for a scene in which the link was left empty.
            Progress._playerPos = linkPlayer ? Player.Transform : null;
        }
    }
}
