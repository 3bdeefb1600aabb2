using Hookline.Engine.Core;
using Hookline.Engine.Input;

namespace Hookline.Sandboxes;

/// <summary>
/// Key R in the throw sandbox steps the figure into the finish-rope trigger volume for a moment, so
/// that the aim switches to finish-rope mode, and back to where it stood.
/// </summary>
public sealed class FinishRopeKey : Component
{
    private Vec3 _home;

    [SceneField]
    public SceneObject? Volume { get; set; }

    [SceneField]
    public float StaySeconds { get; set; } = 0.3f;

    public void StepBack() => Transform.Position = _home;

    protected override void OnFrame()
    {
        if (Input.KeyPressed(Key.R) && SceneObject.IsAlive(Volume))
        {
            StepIn();
        }
    }

    private void StepIn()
    {
        _home = Transform.Position;
        Transform.Position = Volume!.Transform.Position;
        Schedule(nameof(StepBack), StaySeconds);
    }
}
