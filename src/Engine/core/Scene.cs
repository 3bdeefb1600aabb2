namespace Hookline.Engine.Core;

/// <summary>
/// The objects of one loaded scene. The scene owns every object and component in it; spawned
/// copies belong to it too. Loading another scene destroys all but the kept objects.
/// </summary>
public sealed class Scene
{
    private const int SpawnedRootRoom = 64;

    private readonly List<SceneObject> _roots = [];
    private readonly List<SceneSystem> _systems = [];
    private readonly List<SceneObject> _subtreeScratch = [];
    private bool _isBuilding;

    internal Scene(Runtime runtime, string name, int index)
    {
        Runtime = runtime;
        Name = name;
        Index = index;
    }

    /// <summary>The runtime that runs the scene.</summary>
    public Runtime Runtime { get; }

    /// <summary>The scene's name in the catalogue.</summary>
    public string Name { get; }

    /// <summary>The scene's index in the catalogue.</summary>
    public int Index { get; }

    /// <summary>The root objects, in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>
    /// True while the scene is being torn down for the next one: its objects are destroyed one by
    /// one (their hooks run as ever), and then its systems are unloaded, so a system may skip
    /// undoing its per-object bookkeeping that the unload clears anyway.
    /// </summary>
    public bool IsUnloading { get; internal set; }

    /// <summary>True while the scene is being built: no hooks run until it is complete.</summary>
    public bool IsBuilding
    {
        get => _isBuilding;
        internal set
        {
            _isBuilding = value;
            if (!value)
            {
                // Spawned copies are roots too: room for them now keeps the first spawns of play from
                // growing the list.
                _roots.EnsureCapacity(_roots.Count + SpawnedRootRoom);
            }
        }
    }

    internal IReadOnlyList<SceneSystem> Systems => _systems;

    /// <summary>Creates an active object (under <paramref name="parent"/> if given). Components added to
    /// it later run their creation and enable hooks at once, unless the scene is being built.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        Add(obj, parent);
        return obj;
    }

    /// <summary>
    /// Adds a detached object tree to the scene, under <paramref name="parent"/> or as a root, and
    /// brings it to life: every active component is created and enabled at once.
    /// </summary>
    public void Add(SceneObject root, SceneObject? parent = null)
    {
        if (root.Scene is not null || root.IsDestroyed)
        {
            throw new InvalidOperationException($"'{root.Name}' already belongs to a scene");
        }

        if (parent is not null && parent.Scene != this)
        {
            throw new InvalidOperationException($"parent '{parent.Name}' is not in scene '{Name}'");
        }

        _subtreeScratch.Clear();
        root.CollectSubtree(_subtreeScratch);
        foreach (SceneObject node in _subtreeScratch)
        {
            node.Scene = this;
        }

        _subtreeScratch.Clear();
        if (parent is not null)
        {
            parent.AddChildDuringBuild(root);
        }
        else
        {
            _roots.Add(root);
        }

        if (!IsBuilding && root.ActiveInHierarchy)
        {
            Runtime.Lifecycle.ActivateSubtree(root);
        }
    }

    /// <summary>
    /// Spawns a copy of a template at a world position and rotation. References inside the template
    /// point into the copy; the copy's components are created and enabled at once. The copy may be an
    /// earlier one, destroyed and put back to the template's state: it behaves as a fresh one (a
    /// reference kept to the destroyed copy sees it destroyed until it is spawned again).
    /// </summary>
    public SceneObject Spawn(Template template, Vec3 position, Quaternion rotation, SceneObject? parent = null)
    {
        // A destroyed copy of the template is reused when one waits: it is reset to the template's state.
        SceneObject copy = Runtime.Pools.For(template).Take();

        // The pose is given in the world; under a parent it is stored relative to it before the copy
        // goes live, so that its creation and enable hooks (a body taking its start pose) see it in place.
        copy.Transform.LocalPosition = parent is null ? position : parent.Transform.InverseTransformPoint(position);
        copy.Transform.LocalRotation = parent is null ? rotation : Quaternion.Inverse(parent.Transform.Rotation) * rotation;
        Add(copy, parent);
        return copy;
    }

    /// <summary>Destroys an object and its children at the end of this frame; it runs the rest of the frame.</summary>
    public void Destroy(SceneObject obj) => Runtime.Lifecycle.DestroyAtEndOfFrame(obj);

    /// <summary>Destroys an object after <paramref name="delaySeconds"/> of game time (at a frame's end).</summary>
    public void Destroy(SceneObject obj, float delaySeconds) => Runtime.Lifecycle.DestroyAfter(obj, delaySeconds);

    /// <summary>Destroys one component at the end of this frame.</summary>
    public void Destroy(Component component) => Runtime.Lifecycle.DestroyAtEndOfFrame(component);

    /// <summary>Destroys an object and its children now: disable hooks, then destroy hooks, then removal.</summary>
    public void DestroyNow(SceneObject obj) => Runtime.Lifecycle.DestroyNow(obj);

    /// <summary>The first component of type <typeparamref name="T"/> on an object active in the hierarchy,
    /// in scene order (depth first), or null.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        foreach (SceneObject root in _roots)
        {
            T? found = root.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first object of that name in scene order (active or not), or null.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (SceneObject root in _roots)
        {
            SceneObject? found = FindIn(root, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Makes <paramref name="copies"/> copies of <paramref name="template"/> ready, so that spawning that
    /// many at once allocates nothing. Templates the scene's components refer to are warmed at load.</summary>
    public void Warm(Template template, int copies) => Runtime.Pools.For(template).Fill(copies);

    /// <summary>The scene's system of type <typeparamref name="T"/>, created on first use.</summary>
    public T GetSystem<T>()
        where T : SceneSystem, new()
    {
        foreach (SceneSystem system in _systems)
        {
            if (system is T match)
            {
                return match;
            }
        }

        var created = new T { Scene = this };
        int index = _systems.Count;
        while (index > 0 && _systems[index - 1].Order > created.Order)
        {
            index--;
        }

        _systems.Insert(index, created);
        created.OnAttached();
        return created;
    }

    /// <summary>The scene's system of type <typeparamref name="T"/> if one was created, else null.</summary>
    public T? FindSystem<T>()
        where T : SceneSystem
    {
        foreach (SceneSystem system in _systems)
        {
            if (system is T match)
            {
                return match;
            }
        }

        return null;
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    // From the end: what goes soonest (bullets, effects) was spawned last, behind the level's hundreds
    // of roots. The order of the rest stays as it was.
    internal void RemoveRoot(SceneObject obj)
    {
        int index = _roots.LastIndexOf(obj);
        if (index >= 0)
        {
            _roots.RemoveAt(index);
        }
    }

    internal void UnloadSystems()
    {
        foreach (SceneSystem system in _systems)
        {
            system.OnUnloaded();
        }

        _systems.Clear();
    }

    private static SceneObject? FindIn(SceneObject node, string name)
    {
        if (string.Equals(node.Name, name, StringComparison.Ordinal))
        {
            return node;
        }

        foreach (SceneObject child in node.Children)
        {
            SceneObject? found = FindIn(child, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
