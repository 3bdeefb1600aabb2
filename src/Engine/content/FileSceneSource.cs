using Hookline.Engine.Core;

namespace Hookline.Engine.Content;

/// <summary>A scene read from <c>content/scenes/NAME.yaml</c> each time it loads.</summary>
public sealed class FileSceneSource(ContentLibrary library, string name) : ISceneSource
{
    /// <inheritdoc/>
    public string Name { get; } = name;

    /// <summary>The library the file is read from.</summary>
    public ContentLibrary Library { get; } = library;

    /// <inheritdoc/>
    public void Build(Scene scene) => Library.BuildScene(Name, scene);
}
