using Hookline.Engine.Core;
using Hookline.Engine.Effects;

namespace Hookline.Sandboxes;

/// <summary>Keeps a two-point line from its object to another one, as the rope and the laser are drawn.</summary>
public sealed class RopeDemo : Component
{
    private LineRenderer? _line;

    [SceneField]
    public SceneObject? End { get; set; }

    [SceneField]
    public Vec3 EndOffset { get; set; }

    protected override void OnFirstFrame()
    {
        _line = GetComponent<LineRenderer>();
        if (_line is not null)
        {
            _line.PointCount = 2;
        }
    }

    protected override void OnLateFrame()
    {
        if (_line is null || End is null)
        {
            return;
        }

        _line.SetPoint(0, Transform.Position);
        _line.SetPoint(1, End.Transform.Position + EndOffset);
    }
}
