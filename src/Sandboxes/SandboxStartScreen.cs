using Hookline.Engine.Core;
using Hookline.Engine.Ui;

namespace Hookline.Sandboxes;

/// <summary>The sandbox's start screen: the release of a press on it plays the intro and removes the screen.</summary>
public sealed class SandboxStartScreen : Component, IUiPointerListener
{
    /// <summary>The intro played on release.</summary>
    [SceneField]
    public SequencePlayer? Intro { get; set; }

    /// <inheritdoc/>
    public void PointerDown(in UiPointerEvent pointer)
    {
        Log("start screen pressed");
    }

    /// <inheritdoc/>
    public void PointerUp(in UiPointerEvent pointer)
    {
        Log("start screen released");
        Intro?.Play();
        Object.SetActive(false);
    }
}
