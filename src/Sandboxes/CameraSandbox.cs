using Hookline.Engine.Core;
using Hookline.Game.Camera;
using Hookline.Game.Rope;

namespace Hookline.Sandboxes;

/// <summary>
/// The camera sandbox's stand-in for template placement and the start screen: spawns the camera
/// rig and the HUD on its first frame, hands the rig's camera target to the aim controller and the
/// character to the far plane that catches aims over nothing, and, at the first release, does what the start screen's
/// <c>StartGameplay</c> does for the cameras and the HUD (the start camera goes off 0.2 s later, the
/// progress bar shows).
/// </summary>
public sealed class CameraSandbox : Component
{
    private CamRotator? _director;
    private SliderProgress? _progress;
    private bool _started;

    [SceneField]
    public Template? Rig { get; set; }

    [SceneField]
    public Template? Hud { get; set; }

    /// <summary>The spawned rig, once the first frame has run.</summary>
    public SceneObject? RigObject { get; private set; }

    protected override void OnFirstFrame()
    {
        RigObject = SpawnAtRest(Rig);
        _director = RigObject?.GetComponent<CamRotator>();
        if (Scene!.FindFirst<Aim2>() is { } aim && RigObject?.Find("cameraTarget") is { } target)
        {
            aim.cameraTarget = target;
        }

        if (Scene.FindFirst<RaycastPlaneDistance>() is { } plane && Scene.FindFirst<RunSandbox>()?.Runner is { } runner)
        {
            plane._playerPos = runner.Transform;
        }

        _progress = SpawnAtRest(Hud)?.GetComponentInChildren<SliderProgress>();
    }

    protected override void OnFrame()
    {
        if (_started || !Input.PrimaryReleased)
        {
            return;
        }

        _started = true;
        _director?.StartCamOffDelay();
        _progress?.ShowSlider();
    }

    private SceneObject? SpawnAtRest(Template? template) =>
        template is null ? null : Scene!.Spawn(template, template.Prototype.Transform.LocalPosition, template.Prototype.Transform.LocalRotation);
}
