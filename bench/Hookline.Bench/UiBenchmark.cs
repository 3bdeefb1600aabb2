/*
 * Measures the engine's whole UI path by driving a real Runtime without a window. Run registers a
 * one-scene catalogue whose builder creates the canvas and hands back the slider, loads that
 * scene, then calls the local Frame function for the warm-up and the timed pass. Each Frame sets
 * the input script and slider, steps the runtime, then walks the resulting draw list into a
 * painter that only counts. The scene must be loaded before the first Frame, because loading is
 * what assigns the slider.
 */
using System.Diagnostics;
using System.Globalization;
using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Engine.Ui;

namespace Hookline.Bench;

/// <summary>
/// A HUD-sized canvas (labels, panels, icons, a slider, buttons) laid out, hit-tested and painted
/// headless every frame, with the bar moving and a press and release every 30 frames. Prints
/// microseconds per frame and bytes allocated per steady frame.
/// </summary>
public static class UiBenchmark
{
    private const int Rows = 12;
    /// <summary>
    /// Both frame counts are multiples of 30 and 200, so each pass holds whole press cycles and
    /// slider sweeps: 20 and 3 here, 400 and 60 in the measured pass.
    /// </summary>
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 12000;

    /// <summary>Runs the benchmark.</summary>
    public static void Run()
    {
        UiSlider slider = null!;
        var catalog = new SceneCatalog();
        catalog.Add("bench/ui", scene => slider = Build(scene));

        var input = new BenchInput();
        using var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false)) { InputSource = input };
        runtime.LoadSceneNow(0);
        var painter = new CountingPainter();
        const float dt = 1f / 60f;

        void Frame(int i)
        {
            // Set before RunFrame, since BenchInput.Fill picks its press or release from this
            // number.
            input.Frame = i;
            // Runs 0 to 199 and wraps to 0, matching the slider's MaxValue of 199, so the bar
            // changes on every frame.
            slider.Value = i % 200;
            runtime.RunFrame(dt);
            UiSystem ui = runtime.Scene.GetSystem<UiSystem>();
            IReadOnlyList<UiElement> elements = ui.DrawList;
            // Indexing avoids the enumerator object that foreach over an interface can allocate,
            // which would show up in the bytes per frame.
            for (int e = 0; e < elements.Count; e++)
            {
                painter.SetTransform(elements[e].LocalToCanvas);
                elements[e].Paint(painter);
            }
        }

        for (int i = 0; i < WarmupFrames; i++)
        {
            Frame(i);
        }

        // Counts this thread's allocations only. The Stopwatch created next is included, but one
        // small object spread over 12000 frames rounds away.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            Frame(WarmupFrames + i);
        }

        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int elementsDrawn = runtime.Scene.GetSystem<UiSystem>().DrawList.Count;
        Report.Line($"frames: {MeasuredFrames}, elements: {elementsDrawn}, paint calls: {painter.Calls}, total: {watch.Elapsed.TotalMilliseconds:F1} ms");
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"ui-us-per-frame: {watch.Elapsed.TotalMicroseconds / MeasuredFrames:F2}"));
        // The cast keeps fractions: 6000 bytes in total prints 0.5, where integer division would
        // give 0.
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"ui-bytes-per-frame: {(double)bytes / MeasuredFrames:0.##}"));
    }

    private static UiSlider Build(Scene scene)
    {
        SceneObject root = scene.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        for (int row = 0; row < Rows; row++)
        {
            SceneObject panel = scene.CreateObject($"Row {row}", root);
            UiPanel back = panel.AddComponent<UiPanel>();
            // Rows step by 150 with a height of 120, leaving gaps of 30; offsets run from 40 to
            // 1690.
            back.Place(new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(900f, 120f), new Vec2(0f, 40f + (row * 150f)));
            back.OutlineWidth = 6f;
            back.ShadowOffset = new Vec2(0f, 8f);
            panel.AddComponent<UiButton>();

            UiIcon icon = scene.CreateObject("Icon", panel).AddComponent<UiIcon>();
            icon.Place(new Vec2(0f, 0.5f), new Vec2(0f, 0.5f), new Vec2(90f, 90f), new Vec2(20f, 0f));
            icon.Shape = (UiIconShape)(row % 9);

            UiLabel label = scene.CreateObject("Label", panel).AddComponent<UiLabel>();
            label.Stretch(130f, 0f, 20f, 0f);
            label.SetNumber(row * 100);
            label.OutlineWidth = 4f;
            label.ShadowOffset = new Vec2(0f, 4f);
        }

        UiSlider slider = scene.CreateObject("Progress", root).AddComponent<UiSlider>();
        slider.Place(new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(700f, 40f), new Vec2(0f, -60f));
        slider.MaxValue = 199f;
        return slider;
    }

    /// <summary>Presses a row's button every 30 frames and releases it 2 frames later, without a timeline.</summary>
    private sealed class BenchInput : IInputSource
    {
        public int Frame { get; set; }

        /// <summary>
        /// Phases other than 0 and 2 leave the buttons and pointer untouched, so a press made at
        /// frame 30 is held through 31 and released at 32.
        /// </summary>
        public void Fill(InputState state, GameClock clock)
        {
            state.ScreenSize = new Vec2(540f, 960f);
            int phase = Frame % 30;
            if (phase == 0)
            {
                state.SetPointer(new Vec2(270f, 960f - 50f));
                state.PressPrimary();
            }
            else if (phase == 2)
            {
                state.ReleasePrimary();
            }
        }
    }

    private sealed class CountingPainter : IUiPainter
    {
        /// <summary>
        /// Goes up by one for each painter call, SetTransform included, so an element that draws
        /// two shapes adds three.
        /// </summary>
        public long Calls { get; private set; }

        public void SetTransform(in Matrix3x2 localToCanvas) => Calls++;

        public void FillRect(Vec2 position, Vec2 size, float cornerRadius, Colour colour) => Calls++;

        public void StrokeRect(Vec2 position, Vec2 size, float cornerRadius, float thickness, Colour colour) => Calls++;

        public void FillCircle(Vec2 centre, float radius, Colour colour) => Calls++;

        public void FillRing(Vec2 centre, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Colour colour) => Calls++;

        public void FillTriangle(Vec2 a, Vec2 b, Vec2 c, Colour colour) => Calls++;

        public void DrawLine(Vec2 from, Vec2 to, float thickness, Colour colour) => Calls++;

        public void DrawText(UiLabel label, Vec2 position, Colour colour) => Calls++;
    }
}
