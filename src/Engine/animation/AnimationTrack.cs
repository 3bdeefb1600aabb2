namespace Hookline.Engine.Animation;

/// <summary>
/// The keys of one property of one target object in a clip. Keys are stored as four floats each: a
/// rotation as its quaternion (x, y, z, w), a position or scale as (x, y, z, 0), an opacity as
/// (a, 0, 0, 0), so that sampling works on one shape and never allocates.
/// </summary>
public sealed class AnimationTrack
{
    private readonly float[] _times;
    private readonly Vector4[] _values;

    private AnimationTrack(string target, AnimatedProperty property, float[] times, Vector4[] values)
    {
        if (times.Length == 0 || times.Length != values.Length)
        {
            throw new ArgumentException("a track needs at least one key, with one value per time", nameof(times));
        }

        for (int i = 1; i < times.Length; i++)
        {
            if (!(times[i] > times[i - 1]))
            {
                throw new ArgumentException($"key times must rise: {times[i - 1]} is followed by {times[i]}", nameof(times));
            }
        }

        Target = target;
        Property = property;
        _times = times;
        _values = values;
        if (property == AnimatedProperty.Rotation)
        {
            AlignHemispheres();
        }
    }

    /// <summary>
    /// The object the track drives: "." for the animator's own object, a slash-separated path of
    /// names below it, or a single name found anywhere below it (depth first).
    /// </summary>
    public string Target { get; }

    /// <summary>The property the track drives.</summary>
    public AnimatedProperty Property { get; }

    /// <summary>The number of keys.</summary>
    public int KeyCount => _times.Length;

    /// <summary>The time of the last key, in seconds.</summary>
    public float LastKeyTime => _times[^1];

    /// <summary>The time of a key, in seconds from the clip's start.</summary>
    public float TimeAt(int key) => _times[key];

    /// <summary>A track of local rotations; each key is an Euler triple in degrees.</summary>
    public static AnimationTrack Rotations(string target, params (float Time, Vec3 Degrees)[] keys)
    {
        var values = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            Quaternion q = Core.Math.Euler.ToRotation(keys[i].Degrees);
            values[i] = new Vector4(q.X, q.Y, q.Z, q.W);
        }

        return new AnimationTrack(target, AnimatedProperty.Rotation, TimesOf(keys), values);
    }

    /// <summary>A track of local positions.</summary>
    public static AnimationTrack Positions(string target, params (float Time, Vec3 Value)[] keys) =>
        new(target, AnimatedProperty.Position, TimesOf(keys), VectorsOf(keys));

    /// <summary>A track of local scales.</summary>
    public static AnimationTrack Scales(string target, params (float Time, Vec3 Value)[] keys) =>
        new(target, AnimatedProperty.Scale, TimesOf(keys), VectorsOf(keys));

    /// <summary>A track of opacities, 0 to 1.</summary>
    public static AnimationTrack Alphas(string target, params (float Time, float Alpha)[] keys)
    {
        var times = new float[keys.Length];
        var values = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            times[i] = keys[i].Time;
            values[i] = new Vector4(keys[i].Alpha, 0f, 0f, 0f);
        }

        return new AnimationTrack(target, AnimatedProperty.Alpha, times, values);
    }

    /// <summary>
    /// The value at <paramref name="time"/> (already wrapped or clamped by the clip). Before the first
    /// key and after the last, a looping clip runs from the last key into the first across the
    /// clip's end; a clip played once holds the nearest key.
    /// </summary>
    internal Vector4 Sample(float time, float length, bool loop, KeyEase ease)
    {
        int n = _times.Length;
        if (n == 1)
        {
            return _values[0];
        }

        float first = _times[0];
        float last = _times[n - 1];
        if (time >= first && time <= last)
        {
            int a = SegmentStart(time);
            float u = (time - _times[a]) / (_times[a + 1] - _times[a]);
            return Interpolate(a, a + 1, u, loop, ease);
        }

        float gap = first + length - last;
        if (!loop || gap <= 1e-6f)
        {
            return time < first ? _values[0] : _values[n - 1];
        }

        float since = time > last ? time - last : time + length - last;
        return Interpolate(n - 1, 0, since / gap, loop, ease);
    }

    private static float[] TimesOf<T>((float Time, T Value)[] keys)
    {
        var times = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            times[i] = keys[i].Time;
        }

        return times;
    }

    private static Vector4[] VectorsOf((float Time, Vec3 Value)[] keys)
    {
        var values = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            values[i] = new Vector4(keys[i].Value, 0f);
        }

        return values;
    }

    private static Vector4 Lerp(Vector4 a, Vector4 b, float u) => a + ((b - a) * u);

    private static Vector4 Hemisphere(Vector4 value, Vector4 reference) =>
        Vector4.Dot(value, reference) < 0f ? -value : value;

    // Neighbouring rotation keys on the same side of the quaternion sphere interpolate the short way.
    private void AlignHemispheres()
    {
        for (int i = 1; i < _values.Length; i++)
        {
            _values[i] = Hemisphere(_values[i], _values[i - 1]);
        }
    }

    private int SegmentStart(float time)
    {
        int low = 0;
        int high = _times.Length - 2;
        while (low < high)
        {
            int mid = (low + high + 1) >> 1;
            if (_times[mid] <= time)
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }

        return low;
    }

    private Vector4 Interpolate(int a, int b, float u, bool loop, KeyEase ease)
    {
        u = Core.Math.VecMath.Clamp01(u);
        bool rotation = Property == AnimatedProperty.Rotation;
        Vector4 p1 = _values[a];
        Vector4 p2 = rotation ? Hemisphere(_values[b], p1) : _values[b];
        Vector4 result;
        if (ease == KeyEase.Spline)
        {
            // Past an end of a clip played once, the curve carries on straight, so that evenly
            // spread keys on a line give the line itself.
            int before = Neighbour(a - 1, loop);
            int after = Neighbour(b + 1, loop);
            Vector4 p0 = before >= 0 ? _values[before] : (2f * p1) - p2;
            Vector4 p3 = after >= 0 ? _values[after] : (2f * p2) - p1;
            if (rotation)
            {
                p0 = Hemisphere(p0, p1);
                p3 = Hemisphere(p3, p2);
            }

            result = CatmullRom(p0, p1, p2, p3, u);
        }
        else
        {
            if (ease == KeyEase.Ease)
            {
                u = u * u * (3f - (2f * u));
            }

            result = Lerp(p1, p2, u);
        }

        return rotation ? Vector4.Normalize(result) : result;
    }

    // The key before the first or after the last: across the clip's end when looping (skipping a last
    // key that repeats the first at the clip's end), else -1.
    private int Neighbour(int key, bool loop)
    {
        int n = _times.Length;
        if (key >= 0 && key < n)
        {
            return key;
        }

        if (!loop)
        {
            return -1;
        }

        int cycle = Vector4.DistanceSquared(_values[0], _values[n - 1]) < 1e-12f ? n - 1 : n;
        return key < 0 ? key + cycle : key - cycle;
    }

    private static Vector4 CatmullRom(Vector4 p0, Vector4 p1, Vector4 p2, Vector4 p3, float u)
    {
        float u2 = u * u;
        float u3 = u2 * u;
        return 0.5f * ((2f * p1) + ((p2 - p0) * u) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * u2) + ((-p0 + (3f * p1) - (3f * p2) + p3) * u3));
    }
}
