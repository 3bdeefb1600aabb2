using Hookline.Engine.Core;

namespace Hookline.Engine.Effects;

/// <summary>
/// Records the path its object moves along and draws it as a camera-facing ribbon that narrows and
/// fades toward its old end; a point vanishes once it is <see cref="Time"/> seconds of game time old.
/// Enabling starts a fresh path; disabling hides it. Points are recorded after the late hooks, so
/// the trail sees where everything ended up in the frame.
/// </summary>
public sealed class TrailRenderer : Component
{
    /// <summary>The most points a trail keeps; the oldest go first when it is full.</summary>
    public const int Capacity = 256;

    private readonly Vec3[] _positions = new Vec3[Capacity];
    private readonly double[] _born = new double[Capacity];
    private int _first;
    private int _count;

    /// <summary>Seconds of game time a recorded point lives.</summary>
    [SceneField]
    public float Time { get; set; } = 0.5f;

    /// <summary>Full width at the newest end, in world units.</summary>
    [SceneField]
    public float Width { get; set; } = 0.3f;

    /// <summary>A new point is recorded once the object is this far from the last one.</summary>
    [SceneField]
    public float MinDistance { get; set; } = 0.05f;

    /// <summary>The look; null draws plain white.</summary>
    [SceneField]
    public Material? Material { get; set; }

    /// <summary>Recorded points, oldest first.</summary>
    public int PointCount => _count;

    /// <summary>A recorded point, 0 the oldest.</summary>
    public Vec3 GetPoint(int index) => _positions[Slot(index)];

    /// <summary>How old a recorded point is, in seconds of game time.</summary>
    public float GetAge(int index) => (float)(Now - _born[Slot(index)]);

    /// <summary>How far through its life a point is, 0 new to 1 gone; the renderer fades and narrows by it.</summary>
    public float GetLifeFraction(int index) => Time > 0f ? Core.Math.VecMath.Clamp01(GetAge(index) / Time) : 1f;

    /// <summary>Forgets the recorded path.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    private double Now => Scene is null ? 0 : Clock.TimePrecise;

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        Clear();
        Scene?.GetSystem<DrawList>().Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDisabled() => Scene?.FindSystem<DrawList>()?.Remove(this);

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        DropExpired();
        Record(Transform.Position);
    }

    private void DropExpired()
    {
        double now = Now;
        while (_count > 0 && now - _born[_first] >= Time)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
    }

    private void Record(Vec3 position)
    {
        if (_count > 0 && Vec3.DistanceSquared(position, _positions[Slot(_count - 1)]) < MinDistance * MinDistance)
        {
            return;
        }

        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }

        int slot = Slot(_count);
        _positions[slot] = position;
        _born[slot] = Now;
        _count++;
    }

    private int Slot(int index) => (_first + index) % Capacity;
}
