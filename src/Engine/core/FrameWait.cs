namespace Hookline.Engine.Core;

/// <summary>
/// What a resumable task waits for when it yields. Yielding null waits for the next frame's
/// scheduled step.
/// </summary>
public sealed class FrameWait
{
    private FrameWait(bool endOfFrame, float seconds)
    {
        IsEndOfFrame = endOfFrame;
        Seconds = seconds;
    }

    /// <summary>Resume at the end of this frame, after drawing and before deferred destruction.</summary>
    public static FrameWait EndOfFrame { get; } = new(true, 0f);

    /// <summary>True for <see cref="EndOfFrame"/>.</summary>
    public bool IsEndOfFrame { get; }

    /// <summary>Game seconds to wait, for a timed wait.</summary>
    public float Seconds { get; }

    /// <summary>Resume after this many seconds of game time.</summary>
    public static FrameWait ForSeconds(float seconds) => new(false, seconds);
}
