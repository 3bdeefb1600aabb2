namespace Hookline.Engine.Core;

/// <summary>
/// Game time. Frame time is stretched by the one global <see cref="TimeScale"/>; time since start
/// is scaled game time and is never reset by scene loads.
/// </summary>
public sealed class GameClock
{
    /// <summary>Game seconds per physics step.</summary>
    public const float FixedStep = 0.02f;

    private static float _timeScale = 1f;
    private double _time;
    private double _unscaledTime;

    /// <summary>
    /// The global time scale: one process-wide value that every writer sets outright; nothing
    /// restores an earlier value. Negative or NaN values are taken as 0.
    /// </summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value > 0f ? value : 0f;
    }

    /// <summary>Scaled seconds of this frame; inside a physics-step hook, the fixed step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedStep : ScaledFrameDelta;

    /// <summary>Scaled seconds of this frame, wherever it is read.</summary>
    public float ScaledFrameDelta { get; private set; }

    /// <summary>Real seconds of this frame, untouched by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game seconds since the runtime started.</summary>
    public float Time => (float)_time;

    /// <summary>Scaled game seconds since start, in double precision, for due times.</summary>
    public double TimePrecise => _time;

    /// <summary>Real seconds since the runtime started.</summary>
    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>Frames begun since the runtime started.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while physics-step hooks run.</summary>
    public bool InPhysicsStep { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0f))
        {
            unscaledDelta = 0f;
        }

        UnscaledDeltaTime = unscaledDelta;
        ScaledFrameDelta = unscaledDelta * TimeScale;
        _time += ScaledFrameDelta;
        _unscaledTime += unscaledDelta;
        FrameCount++;
    }
}
