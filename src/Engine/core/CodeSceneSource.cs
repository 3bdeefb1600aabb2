namespace Hookline.Engine.Core;

/// <summary>A scene built by code: test scenes and sandboxes that need no file.</summary>
public sealed class CodeSceneSource(string name, Action<Scene> build) : ISceneSource
{
    /// <inheritdoc/>
    public string Name { get; } = name;

    /// <inheritdoc/>
    public void Build(Scene scene) => build(scene);
}
