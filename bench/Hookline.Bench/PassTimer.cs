using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Hookline.Engine.Core;
using Hookline.Engine.Raylib;
using Raylib_cs;

namespace Hookline.Bench;

/// <summary>
/// Splits a frame's drawing by stage without splitting the frame: in each frame the driver is made to
/// finish at one stage's end only (taking turns over the stages from frame to frame), and the time
/// from the frame's start to there is recorded. A stage's own cost is the difference between its mark
/// and the one before, so every mark carries the same single wait and the differences hold none of it.
/// Marks: the clear (the 3D view's start), each <see cref="RenderPass"/>, the screen overlays (the
/// timer is itself the last overlay, so add it to the host's overlays after the others), then the
/// presented frame: the multisampled buffer resolved and swapped.
/// </summary>
internal sealed partial class PassTimer : IRenderPassProbe, IScreenOverlay
{
    private static readonly int Passes = Enum.GetValues<RenderPass>().Length;

    // Mark 0 is the view's start, 1 + pass for each pass, then the overlays, the last the presented frame.
    private readonly List<double>[] _ms = NewSamples();
    private readonly long[] _triangles = new long[Passes];
    private readonly long[] _draws = new long[Passes];
    private readonly SceneRenderer _renderer;
    private int _drawsBefore;
    private long _start;
    private int _stopAt;
    private int _frames;

    /// <summary>A timer for <paramref name="renderer"/>'s frames; it reads the renderer's draw calls at every stage.</summary>
    public PassTimer(SceneRenderer renderer)
    {
        _renderer = renderer;
    }

    /// <summary>Number of marks a frame can stop at; give <see cref="FrameStarted"/> each in turn.</summary>
    public static int Marks => Passes + 3;

    /// <summary>Waits for the driver to be idle and starts a frame that will be timed up to <paramref name="mark"/>.</summary>
    public void FrameStarted(int mark)
    {
        _stopAt = mark;
        GlFinish();
        _start = Stopwatch.GetTimestamp();
    }

    /// <inheritdoc/>
    public void ViewStarted()
    {
        _drawsBefore = 0;
        Reached(0);
    }

    /// <inheritdoc/>
    public void PassEnded(RenderPass pass, int triangles)
    {
        _triangles[(int)pass] += triangles;
        _draws[(int)pass] += _renderer.DrawCalls - _drawsBefore;
        _drawsBefore = _renderer.DrawCalls;
        Reached(1 + (int)pass);
    }

    /// <inheritdoc/>
    public void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Reached(Marks - 2);
    }

    /// <summary>Call after the frame was presented.</summary>
    public void FrameEnded()
    {
        Reached(Marks - 1);
        _frames++;
    }

    /// <summary>One line per stage: its own milliseconds, its triangles and its draw calls per frame; then the whole frame.</summary>
    public void Report(string prefix)
    {
        double before = 0;
        for (int mark = 0; mark < Marks; mark++)
        {
            double at = Median(mark);
            string stage = mark == 0 ? "clear" : mark == Marks - 2 ? "overlays" : mark == Marks - 1 ? "present" : ((RenderPass)(mark - 1)).ToString();
            bool pass = mark > 0 && mark < Marks - 2;
            long triangles = pass ? _triangles[mark - 1] / Math.Max(1, _frames) : 0;
            double draws = pass ? (double)_draws[mark - 1] / Math.Max(1, _frames) : 0;
            Line($"{prefix}-{stage}: {at - before:F3} ms, {triangles} triangles, {draws:F1} draw calls");
            before = at;
        }

        Line($"{prefix}-frame-with-one-wait: {before:F3} ms");
    }

    private static void Line(FormattableString text) => Bench.Report.Line(text.ToString(CultureInfo.InvariantCulture));

    // The median: on a shared machine a few frames wait on other jobs, and the mean would carry them.
    private double Median(int mark)
    {
        List<double> samples = _ms[mark];
        if (samples.Count == 0)
        {
            return 0;
        }

        samples.Sort();
        return samples[samples.Count / 2];
    }

    private static List<double>[] NewSamples()
    {
        var samples = new List<double>[Passes + 3];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = new List<double>(1024);
        }

        return samples;
    }

    private void Reached(int mark)
    {
        if (mark != _stopAt)
        {
            return;
        }

        GlFinish();
        _ms[mark].Add((Stopwatch.GetTimestamp() - _start) * 1000.0 / Stopwatch.Frequency);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();
}
