using System.Reflection;
using Hookline.Engine.Content;
using Hookline.Engine.Core;

namespace Hookline.Sandboxes;

/// <summary>
/// The sandboxes as the program sees them: the assembly whose components the sandbox scene files
/// name, and the sandboxes built in code rather than from a scene file.
/// </summary>
public static class SandboxScenes
{
    /// <summary>The assembly holding the sandboxes' components.</summary>
    public static Assembly Assembly => typeof(SandboxScenes).Assembly;

    /// <summary>Adds the code-built sandboxes (<c>sandbox/look</c>, <c>sandbox/axes</c>, <c>sandbox/ui</c>) to the catalogue.</summary>
    public static void AddTo(SceneCatalog catalog, ContentLibrary content)
    {
        RenderSandboxes.AddTo(catalog, content);
        catalog.Add("sandbox/ui", UiSandbox.Build);
    }
}
