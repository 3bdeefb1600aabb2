using Hookline.Engine.Content;
using Hookline.Engine.Core;

namespace Hookline.Sandboxes;

/// <summary>The sandboxes of the 3D view, added to the program's catalogue together.</summary>
public static class RenderSandboxes
{
    /// <summary>Adds <c>sandbox/look</c> and <c>sandbox/axes</c>; the look sandbox takes its effects from <paramref name="content"/>.</summary>
    public static void AddTo(SceneCatalog catalog, ContentLibrary content)
    {
        catalog.Add(LookSandbox.Name, scene => LookSandbox.Build(scene, content));
        catalog.Add(AxesSandbox.Name, AxesSandbox.Build);
    }
}
