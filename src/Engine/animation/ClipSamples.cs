namespace Hookline.Engine.Animation;

/// <summary>
/// A clip's tracks sampled at one time, for every animator that plays the clip at that time. Animators
/// started in the same frame (a level's coins, its waiting enemies) step their clip time identically,
/// so the keys are looked up and blended once for all of them. A clip is shared by scenes that may
/// step on different threads: only the thread that made the record writes or reads it, and the
/// others sample on their own.
/// </summary>
internal sealed class ClipSamples(int thread, int tracks)
{
    private float _time;
    private bool _filled;

    /// <summary>The thread that owns the record.</summary>
    public int Thread { get; } = thread;

    /// <summary>One value per track, in the clip's track order.</summary>
    public Vector4[] Values { get; } = new Vector4[tracks];

    /// <summary>True when <see cref="Values"/> hold the samples at <paramref name="time"/> (the same bits).</summary>
    public bool Holds(float time) => _filled && BitConverter.SingleToInt32Bits(_time) == BitConverter.SingleToInt32Bits(time);

    /// <summary>Marks <see cref="Values"/> as filled for <paramref name="time"/>.</summary>
    public void Filled(float time)
    {
        _time = time;
        _filled = true;
    }
}
