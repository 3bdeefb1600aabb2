namespace Hookline.Engine.Core;

/// <summary>
/// An object tree that the scene spawns copies of (hooks, bullets, effects). The prototype never
/// runs: it belongs to no scene, and its components keep only their scene-field values. Destroyed
/// copies are reused, reset to the prototype as it was when the first copy was spawned: change a
/// prototype before spawning from it, not after.
/// </summary>
public sealed class Template
{
    /// <summary>Wraps a detached prototype tree.</summary>
    public Template(string name, SceneObject prototype)
    {
        if (prototype.Scene is not null)
        {
            throw new ArgumentException($"the prototype of template '{name}' must not belong to a scene", nameof(prototype));
        }

        Name = name;
        Prototype = prototype;
    }

    /// <summary>The template's name, as scene files refer to it.</summary>
    public string Name { get; }

    /// <summary>The detached prototype tree.</summary>
    public SceneObject Prototype { get; }

    /// <summary>Builds a template in code: <paramref name="build"/> fills a fresh root object.</summary>
    public static Template Build(string name, Action<SceneObject> build)
    {
        var root = new SceneObject(name);
        build(root);
        return new Template(name, root);
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
