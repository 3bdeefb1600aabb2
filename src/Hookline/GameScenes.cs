using Hookline.Engine.Animation;
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Game;
using Hookline.Sandboxes;

namespace Hookline;

/// <summary>The catalogue of scenes the program can open: every scene file under content/scenes.</summary>
public static class GameScenes
{
    /// <summary>The types content files may name: the engine's, the game's, the sandboxes' and the program's components.</summary>
    public static ContentTypes Types() => new ContentTypes()
        .RegisterAssembly(GameAssembly.Assembly)
        .RegisterAssembly(SandboxScenes.Assembly)
        .RegisterAssembly(typeof(GameScenes).Assembly)
        .RegisterAssetLoader(AnimationLibrary.ControllerFolder, AnimationLibrary.ControllerFor)
        .RegisterAssetLoader(AnimationLibrary.ClipFolder, AnimationLibrary.ClipFor)
        .RegisterAssetKind<Material>("materials");

    /// <summary>Builds the catalogue from the content folder next to the program (or above the working directory).</summary>
    public static SceneCatalog Build() => Build(ContentLibrary.Open(Types()));

    /// <summary>Builds the catalogue from a library.</summary>
    public static SceneCatalog Build(ContentLibrary library)
    {
        var catalog = new SceneCatalog();
        library.RegisterScenes(catalog);
        SandboxScenes.AddTo(catalog, library);
        return catalog;
    }
}
