using System.Diagnostics;

namespace Hookline.Engine.Core;

/// <summary>
/// Where the last frame's time and memory went, for the debug overlay: game logic, physics (the
/// physics-step hooks and the world's step), drawing, the whole frame interval, bytes allocated on
/// the frame's thread and the collections so far. Off by default, when every call returns at once;
/// values are those of the last frame that completed while it was on.
/// </summary>
public sealed class FrameTimings
{
    private static readonly double MillisecondsPerTick = 1000.0 / Stopwatch.Frequency;

    private long _frameStart;
    private long _previousFrameStart;
    private long _bytesAtStart;
    private long _physicsTicks;
    private long _drawTicks;
    private long _rendererTicks;
    private long _sectionStart;

    /// <summary>Measure frames; the overlay switches this on while it shows.</summary>
    public bool Enabled { get; set; }

    /// <summary>Time in game logic: input, hooks, scheduled operations, cameras, end of frame.</summary>
    public double LogicMilliseconds { get; private set; }

    /// <summary>Time in physics: the physics-step hooks, the world's steps and their contact events.</summary>
    public double PhysicsMilliseconds { get; private set; }

    /// <summary>Time building and submitting the drawing, up to the buffer swap.</summary>
    public double DrawMilliseconds { get; private set; }

    /// <summary>From the start of the frame before to the start of this one: what the frame rate is made of.</summary>
    public double FrameIntervalMilliseconds { get; private set; }

    /// <summary>Physics steps the frame took.</summary>
    public int PhysicsSteps { get; private set; }

    /// <summary>Bytes allocated on the frame's thread during the frame.</summary>
    public long BytesAllocated { get; private set; }

    /// <summary>Garbage collections of any generation since the process started.</summary>
    public int CollectionCount { get; private set; }

    internal void BeginFrame()
    {
        if (!Enabled)
        {
            _previousFrameStart = 0;
            return;
        }

        _frameStart = Stopwatch.GetTimestamp();
        FrameIntervalMilliseconds = _previousFrameStart == 0 ? 0 : (_frameStart - _previousFrameStart) * MillisecondsPerTick;
        _previousFrameStart = _frameStart;
        _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        _physicsTicks = 0;
        _drawTicks = 0;
        _rendererTicks = 0;
    }

    internal void BeginPhysics()
    {
        if (Enabled)
        {
            _sectionStart = Stopwatch.GetTimestamp();
        }
    }

    internal void EndPhysics(int steps)
    {
        if (Enabled && _frameStart != 0)
        {
            _physicsTicks = Stopwatch.GetTimestamp() - _sectionStart;
            PhysicsSteps = steps;
        }
    }

    internal void BeginDraw()
    {
        if (Enabled)
        {
            _sectionStart = Stopwatch.GetTimestamp();
            _drawTicks = -1;
        }
    }

    /// <summary>
    /// Ends the drawing section. A window calls it just before presenting, so that the swap and the
    /// wait for the frame rate cap count as neither drawing nor logic; otherwise the renderer's return ends it.
    /// </summary>
    public void EndDraw()
    {
        if (Enabled && _frameStart != 0 && _drawTicks < 0)
        {
            _drawTicks = Stopwatch.GetTimestamp() - _sectionStart;
        }
    }

    internal void AfterRenderer()
    {
        if (Enabled && _frameStart != 0)
        {
            EndDraw();
            _rendererTicks = Stopwatch.GetTimestamp() - _sectionStart;
        }
    }

    internal void EndFrame()
    {
        if (!Enabled || _frameStart == 0)
        {
            return;
        }

        long total = Stopwatch.GetTimestamp() - _frameStart;
        PhysicsMilliseconds = _physicsTicks * MillisecondsPerTick;
        DrawMilliseconds = System.Math.Max(0, _drawTicks) * MillisecondsPerTick;
        LogicMilliseconds = System.Math.Max(0, total - _physicsTicks - _rendererTicks) * MillisecondsPerTick;
        BytesAllocated = GC.GetAllocatedBytesForCurrentThread() - _bytesAtStart;
        CollectionCount = GC.CollectionCount(0);
    }
}
