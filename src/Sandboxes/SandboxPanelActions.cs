using Hookline.Engine.Core;
using Hookline.Engine.Ui;

namespace Hookline.Sandboxes;

/// <summary>The operations the sandbox's panel buttons are bound to by name.</summary>
public sealed class SandboxPanelActions : Component
{
    /// <summary>The win panel's show animation.</summary>
    [SceneField]
    public SequencePlayer? WinShow { get; set; }

    /// <summary>The defeat panel's show animation.</summary>
    [SceneField]
    public SequencePlayer? DefeatShow { get; set; }

    /// <summary>Bound to the win panel's continue button.</summary>
    public void Continue()
    {
        Log("continue clicked");
        WinShow?.Play();
    }

    /// <summary>Bound to the defeat panel's restart button.</summary>
    public void Restart()
    {
        Log("restart clicked");
        DefeatShow?.Play();
    }
}
