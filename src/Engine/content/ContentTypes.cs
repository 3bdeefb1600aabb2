using System.Reflection;
using Hookline.Engine.Core;

namespace Hookline.Engine.Content;

/// <summary>
/// The types content files may name. Component types are found by their simple class name (or
/// their full name, to settle a clash) among the registered assemblies; the engine's own assembly
/// is always registered. Asset kinds map a folder of the content root to a data type: a file
/// <c>content/FOLDER/NAME.yaml</c> is a mapping that sets the type's scene fields.
/// Register everything before the first file loads; lookups are cached.
/// </summary>
public sealed class ContentTypes
{
    private readonly List<Assembly> _assemblies = [];
    private readonly Dictionary<string, List<Type>> _componentsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> _assetFolders = [];
    private readonly Dictionary<string, Type> _assetTypes = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<ContentLibrary, string, object>> _assetLoaders = [];
    private readonly Dictionary<Type, ValueShape> _shapes = [];

    // Guards the assemblies and the index of component names, which a worker may be building.
    private readonly Lock _indexGate = new();
    private bool _indexStale = true;

    /// <summary>Creates a registry that knows the engine's own component types.</summary>
    public ContentTypes()
    {
        RegisterAssembly(typeof(Component).Assembly);
    }

    /// <summary>The assemblies whose component types files may name, in registration order.</summary>
    public IReadOnlyList<Assembly> Assemblies => _assemblies;

    /// <summary>Makes the component types of an assembly nameable in files (once per assembly).</summary>
    public ContentTypes RegisterAssembly(Assembly assembly)
    {
        lock (_indexGate)
        {
            if (!_assemblies.Contains(assembly))
            {
                _assemblies.Add(assembly);
                _indexStale = true;
            }
        }

        return this;
    }

    /// <summary>
    /// Registers an asset kind: files in <paramref name="folder"/> (such as "materials") describe
    /// instances of <typeparamref name="T"/>, and fields of that type refer to them as
    /// <c>{ asset: NAME }</c>.
    /// </summary>
    public ContentTypes RegisterAssetKind<T>(string folder)
        where T : class, new() => RegisterAssetKind(folder, typeof(T));

    /// <summary>Registers an asset kind by type; see <see cref="RegisterAssetKind{T}(string)"/>.</summary>
    public ContentTypes RegisterAssetKind(string folder, Type type)
    {
        if (!type.IsClass || type.IsAbstract || type.ContainsGenericParameters || type.GetConstructor(Type.EmptyTypes) is null || !CanBeAsset(type))
        {
            throw new ArgumentException($"{type.Name} cannot be an asset: an asset is a concrete data class with a public parameterless constructor", nameof(type));
        }

        AddAssetFolder(folder, type);
        _assetLoaders.Remove(type);
        return this;
    }

    /// <summary>
    /// Registers an asset kind that reads its own files: fields of type <typeparamref name="T"/>
    /// refer to <c>FOLDER/NAME.yaml</c> as <c>{ asset: NAME }</c>, and <paramref name="load"/> turns
    /// a name into the asset (reading the file its own way, such as an animator controller with its
    /// clips). The library checks the name and that the file exists before calling it, keeps what it
    /// returns once per name, and reports a <see cref="ContentException"/> it throws at the line of
    /// the referring file. Called on the loading thread, while a file is read.
    /// </summary>
    public ContentTypes RegisterAssetLoader<T>(string folder, Func<ContentLibrary, string, T> load)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        if (!typeof(T).IsClass || !CanBeAsset(typeof(T)))
        {
            throw new ArgumentException($"{typeof(T).Name} cannot be an asset", nameof(load));
        }

        AddAssetFolder(folder, typeof(T));
        _assetLoaders[typeof(T)] = (library, name) => load(library, name);
        return this;
    }

    /// <summary>The asset folder registered for a type, or null.</summary>
    public string? AssetFolderOf(Type type) => _assetFolders.GetValueOrDefault(type);

    /// <summary>The loader of an asset kind that reads its own files, or null for a plain data kind.</summary>
    internal Func<ContentLibrary, string, object>? AssetLoaderOf(Type type) => _assetLoaders.GetValueOrDefault(type);

    private static bool CanBeAsset(Type type) =>
        !typeof(Component).IsAssignableFrom(type) && type != typeof(Template) && type != typeof(SceneObject) && type != typeof(string);

    private void AddAssetFolder(string folder, Type type)
    {
        if (ContentName.Problem(folder) is { } problem)
        {
            throw new ArgumentException($"asset folder: {problem}", nameof(folder));
        }

        if (folder is ContentLibrary.ScenesFolder or ContentLibrary.TemplatesFolder or ContentLibrary.LevelsFolder)
        {
            throw new ArgumentException($"'{folder}' holds scenes or templates, not assets", nameof(folder));
        }

        if (_assetTypes.TryGetValue(folder, out Type? existing) && existing != type)
        {
            throw new ArgumentException($"the asset folder '{folder}' already holds {existing.Name}", nameof(folder));
        }

        if (_assetFolders.TryGetValue(type, out string? other) && other != folder)
        {
            throw new ArgumentException($"{type.Name} is already the asset kind of '{other}'", nameof(type));
        }

        _assetTypes[folder] = type;
        _assetFolders[type] = folder;
        _shapes.Clear();
    }

    /// <summary>
    /// Starts indexing the component types' names on a worker. Indexing loads every type of every
    /// registered assembly, a good part of a first scene load in a fresh process; started as the
    /// library opens, it runs while the first file is read and parsed, and the first name looked up
    /// waits for it to finish (or indexes on the spot when no worker got to it).
    /// </summary>
    internal void PrepareIndexInBackground() => Task.Run(EnsureIndex);

    /// <summary>
    /// Finds a component type by name. Returns null and a reason when no registered type or more
    /// than one has that name.
    /// </summary>
    internal Type? FindComponent(string name, out string problem)
    {
        problem = string.Empty;
        List<Type>? types;
        lock (_indexGate)
        {
            IndexIfStale();
            _componentsByName.TryGetValue(name, out types);
        }

        if (types is null)
        {
            problem = $"unknown component type '{name}'";
            return null;
        }

        if (types.Count > 1)
        {
            string names = string.Join(", ", types.Select(static t => t.FullName).Order(StringComparer.Ordinal));
            problem = $"component type '{name}' is ambiguous: {names} (write the full name)";
            return null;
        }

        Type type = types[0];
        if (type.IsAbstract)
        {
            problem = $"component type '{name}' is abstract: name one of its concrete types";
            return null;
        }

        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            problem = $"component type '{name}' has no public parameterless constructor";
            return null;
        }

        return type;
    }

    /// <summary>How values of a type are written, worked out once.</summary>
    internal ValueShape ShapeOf(Type type)
    {
        if (!_shapes.TryGetValue(type, out ValueShape? shape))
        {
            shape = BuildShape(type);
            _shapes[type] = shape;
        }

        return shape;
    }

    private ValueShape BuildShape(Type type)
    {
        if (ValueShape.ForNumber(type) is { } number)
        {
            return number;
        }

        if (type == typeof(bool))
        {
            return new ValueShape(ShapeKind.Bool, type, "true or false");
        }

        if (type == typeof(string))
        {
            return new ValueShape(ShapeKind.Text, type, "a text");
        }

        if (type.IsEnum)
        {
            return new ValueShape(ShapeKind.Enum, type, $"one of {string.Join(", ", Enum.GetNames(type))}");
        }

        if (type == typeof(Vec2))
        {
            return new ValueShape(ShapeKind.Vec2, type, "[x, y]");
        }

        if (type == typeof(Vec3))
        {
            return new ValueShape(ShapeKind.Vec3, type, "[x, y, z]");
        }

        if (type == typeof(Vector4))
        {
            return new ValueShape(ShapeKind.Vec4, type, "[x, y, z, w]");
        }

        if (type == typeof(Quaternion))
        {
            return new ValueShape(ShapeKind.Rotation, type, "Euler degrees [x, y, z]");
        }

        if (type == typeof(Colour))
        {
            return new ValueShape(ShapeKind.Colour, type, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        }

        if (type == typeof(SceneObject))
        {
            return new ValueShape(ShapeKind.ObjectRef, type, "{ object: PATH } or null");
        }

        if (type == typeof(Transform))
        {
            return new ValueShape(ShapeKind.TransformRef, type, "{ object: PATH } or null");
        }

        // An interface of our own (not a collection or other system interface) is taken to be
        // implemented by components, so that a field can refer to "anything damageable".
        bool ownInterface = type.IsInterface && !type.IsGenericType && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;
        if (typeof(Component).IsAssignableFrom(type) || ownInterface)
        {
            return new ValueShape(ShapeKind.ComponentRef, type, "{ object: PATH, component: TYPE } or null");
        }

        if (type == typeof(Template))
        {
            return new ValueShape(ShapeKind.TemplateRef, type, "{ template: NAME } or null");
        }

        if (_assetFolders.TryGetValue(type, out string? folder))
        {
            return new ValueShape(ShapeKind.AssetRef, type, "{ asset: NAME } or null") { AssetFolder = folder };
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            ValueShape element = ShapeOf(type.GetElementType()!);
            return new ValueShape(ShapeKind.Array, type, $"a list of {element.Expected}", element);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            ValueShape element = ShapeOf(type.GetGenericArguments()[0]);
            return new ValueShape(ShapeKind.List, type, $"a list of {element.Expected}", element);
        }

        if (!type.IsPrimitive && !type.IsPointer && !type.IsByRef && ComponentTypeInfo.For(type).SceneFields.Count > 0)
        {
            // Inline data is a struct or a class marked as scene data, so that every object and every
            // spawned copy has its own.
            return type.IsValueType || type.IsDefined(typeof(SceneDataAttribute), false)
                ? new ValueShape(ShapeKind.Data, type, $"a mapping of {type.Name} fields")
                : new ValueShape(ShapeKind.Unsupported, type, string.Empty)
                {
                    Problem = $"{type.Name} is a class: mark it as scene data or make it a struct to write it inline, or register it as an asset kind",
                };
        }

        return new ValueShape(ShapeKind.Unsupported, type, string.Empty) { Problem = $"{type.Name} cannot be written in a file" };
    }

    private void EnsureIndex()
    {
        lock (_indexGate)
        {
            IndexIfStale();
        }

        // The members every component type has, looked at once here: the first look at a type's
        // members is slow in a fresh process, and every type's look ends with these.
        _ = ComponentTypeInfo.For(typeof(Component));
    }

    // Under the index's lock.
    private void IndexIfStale()
    {
        if (!_indexStale)
        {
            return;
        }

        _componentsByName.Clear();
        var seen = new HashSet<Type>();
        foreach (Assembly assembly in _assemblies)
        {
            foreach (Type type in LoadableTypes(assembly))
            {
                if (!type.IsClass || type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type) || !seen.Add(type))
                {
                    continue;
                }

                AddName(type.Name, type);
                if (type.FullName is { } full)
                {
                    AddName(full, type);
                }
            }
        }

        _indexStale = false;
    }

    private void AddName(string name, Type type)
    {
        if (!_componentsByName.TryGetValue(name, out List<Type>? list))
        {
            list = [];
            _componentsByName.Add(name, list);
        }

        list.Add(type);
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
