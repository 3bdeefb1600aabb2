using Hookline.Engine.Core;

namespace Hookline.Sandboxes;

/// <summary>The sandboxes of the 3D view, added to the program's catalogue together.</summary>
public static class RenderSandboxes
{
    /// <summary>Adds <c>sandbox/look</c> and <c>sandbox/axes</c>.</summary>
    public static void AddTo(SceneCatalog catalog)
    {
        catalog.Add(LookSandbox.Name, LookSandbox.Build);
        catalog.Add(AxesSandbox.Name, AxesSandbox.Build);
    }
}
