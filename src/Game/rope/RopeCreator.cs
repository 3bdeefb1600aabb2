using Hookline.Engine.Core;
using Hookline.Engine.Effects;

namespace Hookline.Game.Rope;

/// <summary>
/// Draws the rope as a straight line from the rope object to the hook: every position report of a
/// hook moves the line's far end, so the line ends at the hook that reported last.
/// </summary>
public sealed class RopeCreator : Component
{
    internal LineRenderer? lineRenderer;

    private readonly Action<Vec3> createRopeHandler;

    public RopeCreator()
    {
        createRopeHandler = CreateRope;
    }

    public void CreateRope(Vec3 endPoint)
    {
        if (lineRenderer is null)
        {
            return;
        }

        if (lineRenderer.PointCount < 2)
        {
            // A rope needs its two ends; a line set up with fewer would have nowhere to put them.
            lineRenderer.PointCount = 2;
        }

        lineRenderer.SetPoint(0, Transform.Position);
        lineRenderer.SetPoint(1, endPoint);
    }

    protected override void OnEnabled() => Subscribe();

    protected override void OnFirstFrame() => lineRenderer = GetComponent<LineRenderer>();

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    private void Subscribe()
    {
        Hook.SendHookCoords += createRopeHandler;
        HookFinal.SendHookCoords += createRopeHandler;
        FailHook.SendHookCoords += createRopeHandler;
    }

    private void Unsubscribe()
    {
        Hook.SendHookCoords -= createRopeHandler;
        HookFinal.SendHookCoords -= createRopeHandler;
        FailHook.SendHookCoords -= createRopeHandler;
    }
}
