namespace Hookline.Engine.Core;

/// <summary>The scenes a runtime can load, by index (the order they were added) and by name.</summary>
public sealed class SceneCatalog
{
    private readonly List<ISceneSource> _sources = [];

    /// <summary>The scenes in index order.</summary>
    public IReadOnlyList<ISceneSource> Sources => _sources;

    /// <summary>Adds a scene and returns its index.</summary>
    public int Add(ISceneSource source)
    {
        if (IndexOf(source.Name) >= 0)
        {
            throw new ArgumentException($"a scene named '{source.Name}' is already in the catalogue", nameof(source));
        }

        _sources.Add(source);
        return _sources.Count - 1;
    }

    /// <summary>Adds a scene built by code and returns its index.</summary>
    public int Add(string name, Action<Scene> build) => Add(new CodeSceneSource(name, build));

    /// <summary>The index of a scene by name, or −1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _sources.Count; i++)
        {
            if (string.Equals(_sources[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
