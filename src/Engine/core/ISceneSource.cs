namespace Hookline.Engine.Core;

/// <summary>Something that can fill a new scene with objects: a scene file, or code for tests and sandboxes.</summary>
public interface ISceneSource
{
    /// <summary>The scene's name, such as "game" or "sandbox/look".</summary>
    string Name { get; }

    /// <summary>
    /// Creates the scene's objects. No hooks run while it builds; a source that finds a fault must
    /// throw before the scene is used, so nothing half-built runs.
    /// </summary>
    void Build(Scene scene);
}
