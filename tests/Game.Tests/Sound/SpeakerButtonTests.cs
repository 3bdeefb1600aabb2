/*
 * Presses the speaker button from the content library with scripted input and follows the choice
 * from the button to the settings store, the audio player and the next launch. Launch bundles a
 * store, a SoundScene with the button under a canvas, and the input script; two Launch objects
 * opened in turn on one path act as two runs of the game. PaintRecorder serves the drawing test by
 * counting the shapes the button paints.
 */
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Engine.Storage;
using Hookline.Engine.Ui;
using Hookline.Game.Level;
using Hookline.Game.Sound;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Sound;

/// <summary>The shipped speaker button in a HUD canvas, pressed with scripted input, over two launches sharing one settings file.</summary>
public sealed class SpeakerButtonTests : IDisposable
{
    // The button's middle on a 540 × 960 screen (the canvas at half its reference size), y from the bottom.
    private static readonly Vec2 SpeakerPoint = new(44f, 960f - 46f);

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the random name gives every test
    /// its own empty store.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hookline-speaker-" + Guid.NewGuid().ToString("N"));

    private string StorePath => Path.Combine(_folder, SqliteSettingsStore.DefaultFileName);

    public void Dispose()
    {
        // The folder is missing if a test failed before anything was stored, and Delete would then
        // throw and hide the real failure.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private sealed class Launch : IDisposable
    {
        /// <summary>
        /// Static, so the template is loaded once and each launch spawns its own copy.
        /// </summary>
        private static readonly Template Speaker = ContentLibrary.Open(new ContentTypes().RegisterAssembly(GameAssembly.Assembly)).LoadTemplate("ui/speaker-button");

        public Launch(string storePath)
        {
            Store = new SqliteSettingsStore(storePath, new GameLog(toStandardOutput: false));
            Scene = new SoundScene(scene =>
            {
                SceneObject hud = scene.CreateObject("HUD");
                hud.AddComponent<Canvas>();
                // Assigned inside the scene builder, so a restart replaces Button with the newly
                // spawned one; a reference kept from before would point into the old scene.
                Button = scene.Spawn(Speaker, Vec3.Zero, Quaternion.Identity, hud).GetComponentInChildren<SpeakerButton>(includeInactive: true)!;
            }, Store);
            Scene.Runtime.InputSource = Script;
            // SpeakerPoint is in screen units, so the runtime has to use the same screen size as
            // the script that presses there.
            Scene.Runtime.Input.ScreenSize = Script.ScreenSize;
            Scene.Frame();
        }

        public SqliteSettingsStore Store { get; }

        public SoundScene Scene { get; }

        public SpeakerButton Button { get; private set; } = null!;

        public ScriptedInput Script { get; } = new();

        public void Press()
        {
            Script.Press(SpeakerPoint);
            // The frames let the button see the pointer down before it goes up, and the later four
            // let the click take effect before a test looks at the result.
            Scene.Frames(2);
            Script.Release();
            Scene.Frames(4);
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void Speaker_SwitchesSoundOffAndOn_StoresTheChoice_AndTheNextRestartAndLaunchReadItBack()
    {
        // The first launch is disposed before the second opens, so the choice can pass between
        // them only through the settings file.
        using (var first = new Launch(StorePath))
        {
            Assert.False(first.Button.SoundOff);

            first.Press();
            Assert.True(first.Button.SoundOff);
            Assert.Equal(1, first.Store.GetInt(SoundSettings.MutedKey));
            // Its own press is not heard: sound is already off when the click reaches the listener.
            Assert.Empty(first.Scene.Sink.Played);

            first.Scene.Restart();
            // The coin would normally chime, so silence here shows that the mute outlived the
            // reload.
            ChannelRaise.Raise(typeof(Coin), "GetCoin", 1);
            Assert.Empty(first.Scene.Sink.Played);
            Assert.True(first.Scene.Runtime.Audio.Muted);
        }

        using (var second = new Launch(StorePath))
        {
            // The button was built from the stored value alone; nothing has been pressed in this
            // launch.
            Assert.True(second.Button.SoundOff);
            ChannelRaise.Raise(typeof(Coin), "GetCoin", 1);
            Assert.Empty(second.Scene.Sink.Played);

            second.Press();
            Assert.False(second.Button.SoundOff);
            Assert.Equal(0, second.Store.GetInt(SoundSettings.MutedKey));
            // Unlike the press that muted, this one is heard, because sound is already on again
            // when the click reaches the listener.
            Assert.Equal(["button-press"], second.Scene.Sink.Names());
            ChannelRaise.Raise(typeof(Coin), "GetCoin", 1);
            Assert.Equal(["button-press", "coin"], second.Scene.Sink.Names());
        }
    }

    [Fact]
    public void Speaker_IsDrawnAsASpeakerWithWavesWhileOn_AndWithACrossWhileOff()
    {
        using var launch = new Launch(StorePath);
        var on = new PaintRecorder();
        var off = new PaintRecorder();

        // Paint is called directly, with one recorder for each state, so the counts from before
        // and after the press stay apart.
        launch.Button.Paint(on);
        launch.Press();
        launch.Button.Paint(off);

        Assert.Equal(2, on.Rings);
        Assert.Equal(0, on.Lines);
        Assert.Equal(0, off.Rings);
        Assert.Equal(2, off.Lines);
        // The same number of triangles in both states means that the speaker's body stays and only
        // the waves give way to the cross.
        Assert.Equal(on.Triangles, off.Triangles);
        Assert.True(on.Triangles > 0);
    }

    /// <summary>
    /// Counts calls for rings, lines and triangles and ignores the rest, positions and colours
    /// included, so a change in those would go unnoticed here.
    /// </summary>
    private sealed class PaintRecorder : IUiPainter
    {
        public int Rings { get; private set; }

        public int Lines { get; private set; }

        public int Triangles { get; private set; }

        public void SetTransform(in Matrix3x2 localToCanvas)
        {
        }

        public void FillRect(Vec2 position, Vec2 size, float cornerRadius, Colour colour)
        {
        }

        public void StrokeRect(Vec2 position, Vec2 size, float cornerRadius, float thickness, Colour colour)
        {
        }

        public void FillCircle(Vec2 centre, float radius, Colour colour)
        {
        }

        public void FillRing(Vec2 centre, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Colour colour) => Rings++;

        public void FillTriangle(Vec2 a, Vec2 b, Vec2 c, Colour colour) => Triangles++;

        public void DrawLine(Vec2 from, Vec2 to, float thickness, Colour colour) => Lines++;

        public void DrawText(UiLabel label, Vec2 position, Colour colour)
        {
        }
    }
}
