namespace Hookline.Engine.Core;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an active flag, a parent and children, a transform
/// and components. An object that belongs to no scene is a template prototype: it never runs.
/// </summary>
public sealed class SceneObject
{
    /// <summary>The tag every object has until the scene gives it another.</summary>
    public const string Untagged = "Untagged";

    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates a detached object; add it to a scene with <see cref="Core.Scene.Add"/>.</summary>
    public SceneObject(string name)
    {
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>The object's name, as written in the scene.</summary>
    public string Name { get; set; }

    /// <summary>The tag the game compares exactly ("Player", "Ground", "Hook").</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>The layer, 0 to 31; physics masks and the aim read it.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a layer is 0 to 31");
            }

            _layer = value;
        }
    }

    /// <summary>The position, rotation and scale.</summary>
    public Transform Transform { get; }

    /// <summary>The parent, or null for a root object.</summary>
    public SceneObject? Parent { get; private set; }

    /// <summary>The children, in order.</summary>
    public IReadOnlyList<SceneObject> Children => _children;

    /// <summary>The components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Changes whenever a component is added or removed, so a list built from the components
    /// knows it is stale even when one went and another came (the count alone would not tell).</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>The live scene the object belongs to; null for a template prototype or after destruction.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => _activeSelf && (Parent is null || Parent.ActiveInHierarchy);

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when the object survives scene loads.</summary>
    public bool KeptAcrossLoads { get; private set; }

    /// <summary>True for an object that exists and belongs to a live scene.</summary>
    public static bool IsAlive(SceneObject? obj) => obj is not null && !obj.IsDestroyed && obj.Scene is not null;

    /// <summary>
    /// Sets the active flag. Activating enables the components of every object that becomes active
    /// in the hierarchy at once (creation hooks first, the first time); deactivating disables them.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (Scene is not null && wasActive != ActiveInHierarchy)
        {
            Scene.Runtime.Lifecycle.OnHierarchyActiveChanged(this);
        }
    }

    /// <summary>Sets the flag without running hooks; for building objects before they go live.</summary>
    internal void SetActiveSilently(bool active) => _activeSelf = active;

    /// <summary>Adds a component; on a live active object its creation and enable hooks run at once.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds a component of a type known at run time (it needs a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    internal void Attach(Component component)
    {
        component.Object = this;
        _components.Add(component);
        ComponentsVersion++;
        if (Scene is not null && ActiveInHierarchy)
        {
            Scene.Runtime.Lifecycle.Awaken(component);
        }
    }

    /// <summary>The first component assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component component in _components)
        {
            if (component is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Every component assignable to <typeparamref name="T"/> on this object.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (Component component in _components)
        {
            if (component is T match)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first matching component on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (SceneObject child in _children)
        {
            T? found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every matching component on this object and below it, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = true)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (SceneObject child in _children)
        {
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>A direct or deeper child by a slash-separated path of names, or null.</summary>
    public SceneObject? Find(string path)
    {
        SceneObject current = this;
        foreach (string part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (SceneObject child in current._children)
            {
                if (string.Equals(child.Name, part, StringComparison.Ordinal))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// Moves the object under another parent (or to the root with null). With
    /// <paramref name="keepWorldPose"/> the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (SceneObject? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");
            }
        }

        Vec3 position = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        Vec3 scale = Transform.LossyScale;
        bool wasActive = ActiveInHierarchy;

        if (Parent is not null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }

        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
        }
        else
        {
            Scene?.AddRoot(this);
        }

        if (keepWorldPose)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
            Vec3 parentScale = parent?.Transform.LossyScale ?? Vec3.One;
            Transform.LocalScale = new Vec3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }

        if (Scene is not null && wasActive != ActiveInHierarchy)
        {
            Scene.Runtime.Lifecycle.OnHierarchyActiveChanged(this);
        }
    }

    /// <summary>Keeps this root object (and its children) alive, with its state, across scene loads.</summary>
    public void KeepAcrossLoads()
    {
        if (Parent is not null)
        {
            SetParent(null);
        }

        KeptAcrossLoads = true;
    }

    /// <summary>This object and every object below it, depth first.</summary>
    public void CollectSubtree(List<SceneObject> results)
    {
        results.Add(this);
        foreach (SceneObject child in _children)
        {
            child.CollectSubtree(results);
        }
    }

    /// <summary>The spawn pool this object came from when it is the root of a template's copy, else null.</summary>
    internal Pooling.TemplatePool? Pool { get; set; }

    /// <summary>Takes back the template image's name, tag, layer, active flag and local pose, as a
    /// destroyed copy does before it is spawned again (it stays destroyed until then).</summary>
    internal void ResetForReuse(SceneObject image)
    {
        Name = image.Name;
        Tag = image.Tag;
        _layer = image._layer;
        _activeSelf = image._activeSelf;
        Transform.LocalPosition = image.Transform.LocalPosition;
        Transform.LocalRotation = image.Transform.LocalRotation;
        Transform.LocalScale = image.Transform.LocalScale;
        KeptAcrossLoads = false;
    }

    internal void RemoveComponent(Component component)
    {
        if (_components.Remove(component))
        {
            ComponentsVersion++;
        }
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
    }

    internal void AddChildDuringBuild(SceneObject child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    /// <inheritdoc/>
    public override string ToString() => Name;

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;
}
