using Hookline.Engine.Core;
using Hookline.Engine.Effects;

namespace Hookline.Sandboxes;

/// <summary>
/// Draws an aim arc of 11 points from its object to a target the way the aim does: a cubic curve whose
/// inner control points sit 2 units above both ends. The target sways, and the arc turns red while it
/// is off the accepted strip of x (the platform it aims at).
/// </summary>
public sealed class AimArcDemo : Component
{
    private LineRenderer? _line;

    [SceneField]
    public SceneObject? Target { get; set; }

    [SceneField]
    public Material? Accepted { get; set; }

    [SceneField]
    public Material? Refused { get; set; }

    [SceneField]
    public float AcceptCentreX { get; set; }

    [SceneField]
    public float AcceptHalfWidth { get; set; } = 1f;

    protected override void OnFirstFrame()
    {
        _line = GetComponent<LineRenderer>();
        if (_line is not null)
        {
            _line.PointCount = 11;
        }
    }

    protected override void OnLateFrame()
    {
        if (_line is null || Target is null)
        {
            return;
        }

        Vec3 start = Transform.Position;
        Vec3 end = Target.Transform.Position;
        Vec3 a = start + new Vec3(0f, 2f, 0f);
        Vec3 b = end + new Vec3(0f, 2f, 0f);
        for (int i = 0; i <= 10; i++)
        {
            float t = i / 10f;
            float u = 1f - t;
            _line.SetPoint(i, (u * u * u * start) + (3f * u * u * t * a) + (3f * u * t * t * b) + (t * t * t * end));
        }

        _line.Material = MathF.Abs(end.X - AcceptCentreX) <= AcceptHalfWidth ? Accepted : Refused;
    }
}
