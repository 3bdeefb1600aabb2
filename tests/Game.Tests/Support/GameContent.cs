using Hookline.Engine.Content;
using Hookline.Engine.Core;

namespace Hookline.Game.Tests.Support;

/// <summary>The shipped content folder, read with the engine's and the game's types.</summary>
public static class GameContent
{
    private static readonly Lazy<ContentLibrary> Library = new(() => ContentLibrary.Open(new ContentTypes().RegisterAssembly(GameAssembly.Assembly)));

    /// <summary>A fresh, detached copy of a shipped template's object tree, to add to a scene being built.</summary>
    public static SceneObject Copy(string template) => ObjectCloner.Clone(Library.Value.LoadTemplate(template).Prototype);
}
