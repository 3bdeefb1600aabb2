using Hookline.Engine.Core;

namespace Hookline;

/// <summary>The catalogue of scenes the program can open.</summary>
public static class GameScenes
{
    /// <summary>Builds the catalogue.</summary>
    public static SceneCatalog Build()
    {
        var catalog = new SceneCatalog();
        catalog.Add("sandbox/empty", static scene => scene.CreateObject("Empty"));
        Sandboxes.RenderSandboxes.AddTo(catalog);
        return catalog;
    }
}
