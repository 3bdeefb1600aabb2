using Hookline.Engine.Core;

namespace Hookline.Engine.Effects;

/// <summary>
/// A line through a list of points in world space (the object's transform does not move them),
/// drawn as a ribbon of the given width that always faces the camera, so an aim arc, a rope or a
/// laser reads well from any angle. Disabled, it is not drawn and keeps its points.
/// </summary>
public sealed class LineRenderer : Component
{
    private List<Vec3> _points = [];

    /// <summary>The points in world space, in order. Setting the list replaces it; the renderer keeps the given list.</summary>
    [SceneField]
    public List<Vec3> Points
    {
        get => _points;
        set => _points = value ?? [];
    }

    /// <summary>The number of points. Growing adds points at the world origin; shrinking drops the last ones.</summary>
    public int PointCount
    {
        get => _points.Count;
        set
        {
            int count = System.Math.Max(0, value);
            if (count < _points.Count)
            {
                _points.RemoveRange(count, _points.Count - count);
            }

            while (_points.Count < count)
            {
                _points.Add(Vec3.Zero);
            }
        }
    }

    /// <summary>The ribbon's full width in world units.</summary>
    [SceneField]
    public float Width { get; set; } = 0.1f;

    /// <summary>The look; null draws plain white.</summary>
    [SceneField]
    public Material? Material { get; set; }

    /// <summary>Sets one point.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is not below <see cref="PointCount"/>.</exception>
    public void SetPoint(int index, Vec3 point)
    {
        if ((uint)index >= (uint)_points.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {_points.Count} points");
        }

        _points[index] = point;
    }

    /// <summary>One point.</summary>
    public Vec3 GetPoint(int index) => _points[index];

    /// <inheritdoc/>
    protected override void OnEnabled() => Scene?.GetSystem<DrawList>().Add(this);

    /// <inheritdoc/>
    protected override void OnDisabled() => Scene?.FindSystem<DrawList>()?.Remove(this);
}
