using Hookline.Engine.Core;
using Hookline.Game.Rope;

namespace Hookline.Sandboxes;

/// <summary>
/// Stands in, in the throw sandbox, for the level manager's rope switch and for the landing of the
/// character: the rope is shown when a hook is thrown and hidden when a fail hook ends it, and
/// <see cref="LandSeconds"/> after an ordinary throw the hooks are taken away as a landing would.
/// </summary>
public sealed class ThrowSandboxRope : Component
{
    [SceneField]
    public SceneObject? Rope { get; set; }

    [SceneField]
    public float LandSeconds { get; set; } = 1.5f;

    private readonly Action _showRopeHandler;
    private readonly Action<Vec3> _landLaterHandler;
    private readonly Action _hideRopeHandler;

    public ThrowSandboxRope()
    {
        _showRopeHandler = ShowRope;
        _landLaterHandler = LandLater;
        _hideRopeHandler = HideRope;
    }

    public void Land()
    {
        if (Scene!.FindFirst<Hook>() is { } hook)
        {
            Scene.Destroy(hook.Object);
        }

        if (Scene.FindFirst<HookFinal>() is { } final)
        {
            Scene.Destroy(final.Object);
        }

        Rope?.SetActive(false);
    }

    protected override void OnEnabled() => Subscribe();

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    private void Subscribe()
    {
        Aim2.HasHook += _showRopeHandler;
        Aim2.Teleporting += _landLaterHandler;
        FailHook.DestroyRope += _hideRopeHandler;
    }

    private void Unsubscribe()
    {
        Aim2.HasHook -= _showRopeHandler;
        Aim2.Teleporting -= _landLaterHandler;
        FailHook.DestroyRope -= _hideRopeHandler;
    }

    private void ShowRope() => Rope?.SetActive(true);

    private void HideRope() => Rope?.SetActive(false);

    private void LandLater(Vec3 destination) => Schedule(nameof(Land), LandSeconds);
}
