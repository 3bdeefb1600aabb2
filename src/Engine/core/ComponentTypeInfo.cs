using System.Collections.Concurrent;
using System.Reflection;

namespace Hookline.Engine.Core;

/// <summary>
/// What the runtime needs to know about a component type, looked up once: which hooks it overrides,
/// its scene fields and its operations by name.
/// </summary>
public sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    // Found on first use: few types are ever asked for an operation, and walking every method of a
    // type (and of Component below it) was a good part of meeting a type in a file.
    private Dictionary<string, MethodInfo>? _operations;
    private readonly ConcurrentDictionary<string, Action<Component>> _openOperations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneFieldInfo> _fieldsByName = new(StringComparer.Ordinal);
    private CopyStep[]? _copySteps;

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        HasFrame = Overrides(type, "OnFrame");
        HasLateFrame = Overrides(type, "OnLateFrame");
        HasPhysicsStep = Overrides(type, "OnPhysicsStep");
        HasContactHooks = Overrides(type, "OnContactBegin") || Overrides(type, "OnContactContinue") || Overrides(type, "OnContactEnd")
            || Overrides(type, "OnTriggerBegin") || Overrides(type, "OnTriggerEnd");

        var fields = new List<SceneFieldInfo>();
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (FieldInfo field in t.GetFields(flags))
            {
                if (field.IsDefined(typeof(SceneFieldAttribute), true))
                {
                    fields.Add(new SceneFieldInfo(field));
                }
            }

            foreach (PropertyInfo property in t.GetProperties(flags))
            {
                if (property.IsDefined(typeof(SceneFieldAttribute), true) && property.CanRead && property.CanWrite)
                {
                    fields.Add(new SceneFieldInfo(property));
                }
            }
        }

        // Base-class fields first, so that copies set Enabled last-but-not-least predictably.
        fields.Reverse();
        SceneFields = fields;
        foreach (SceneFieldInfo field in fields)
        {
            _fieldsByName.TryAdd(field.Name, field);
        }
    }

    /// <summary>The component type.</summary>
    public Type Type { get; }

    /// <summary>Whether the type overrides the every-frame hook.</summary>
    public bool HasFrame { get; }

    /// <summary>Whether the type overrides the late every-frame hook.</summary>
    public bool HasLateFrame { get; }

    /// <summary>Whether the type overrides the physics-step hook.</summary>
    public bool HasPhysicsStep { get; }

    /// <summary>Whether the type overrides any contact or trigger hook.</summary>
    public bool HasContactHooks { get; }

    /// <summary>The scene fields of the type, base classes first.</summary>
    public IReadOnlyList<SceneFieldInfo> SceneFields { get; }

    /// <summary>
    /// How a copy takes the scene fields, in their order: each run of plain values is copied in place
    /// at once (an assignment compiled per run was most of the first load of a scene full of
    /// template copies), every other field a step of its own.
    /// </summary>
    internal CopyStep[] CopySteps => _copySteps ??= BuildCopySteps();

    /// <summary>The info of a component type.</summary>
    public static ComponentTypeInfo For(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    /// <summary>A scene field by its exact name, or null.</summary>
    public SceneFieldInfo? FindField(string name) => _fieldsByName.GetValueOrDefault(name);

    /// <summary>Whether the type has a parameterless operation of that name.</summary>
    public bool HasOperation(string name) => Operations.ContainsKey(name);

    /// <summary>Binds a parameterless operation by name to an instance.</summary>
    public Action BindOperation(Component instance, string name)
    {
        if (!Operations.TryGetValue(name, out MethodInfo? method))
        {
            throw new ArgumentException($"{Type.Name} has no operation '{name}' without parameters", nameof(name));
        }

        return method.CreateDelegate<Action>(instance);
    }

    /// <summary>
    /// The named operation as one delegate for every instance of the type, called with the instance:
    /// scheduling a run then allocates nothing, not even the first time a fresh component schedules.
    /// </summary>
    public Action<Component> OpenOperation(string name)
    {
        if (!Operations.ContainsKey(name))
        {
            throw new ArgumentException($"{Type.Name} has no operation '{name}' without parameters", nameof(name));
        }

        return _openOperations.GetOrAdd(name, static (key, info) => info.BindOpen(key), this);
    }

    private Action<Component> BindOpen(string name) => OpenCall.For(Operations[name]);

    // Built at most a few times over (two threads may race to it; the results are equal).
    private Dictionary<string, MethodInfo> Operations =>
        _operations ?? Interlocked.CompareExchange(ref _operations, FindOperations(Type), null) ?? _operations;

    // Parameterless operations returning nothing, the most derived of each name.
    private static Dictionary<string, MethodInfo> FindOperations(Type type)
    {
        var operations = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (MethodInfo method in t.GetMethods(flags))
            {
                if (method.GetParameters().Length == 0 && method.ReturnType == typeof(void) && !method.IsAbstract)
                {
                    operations.TryAdd(method.Name, method);
                }
            }
        }

        return operations;
    }

    private CopyStep[] BuildCopySteps()
    {
        var steps = new List<CopyStep>();
        var run = new List<SceneFieldInfo>();
        foreach (SceneFieldInfo field in SceneFields)
        {
            if (field.IsPlainValue)
            {
                run.Add(field);
                continue;
            }

            AddRun(steps, run);
            steps.Add(new CopyStep(field));
        }

        AddRun(steps, run);
        return [.. steps];
    }

    private void AddRun(List<CopyStep> steps, List<SceneFieldInfo> run)
    {
        if (run.Count == 0)
        {
            return;
        }

        var fields = new List<FieldInfo>();
        var properties = new List<PropertyInfo>();
        foreach (SceneFieldInfo field in run)
        {
            if (field.Field is { } plain)
            {
                fields.Add(plain);
            }
            else
            {
                properties.Add(field.Property!);
            }
        }

        steps.Add(new CopyStep(PlainCopy.For(Type, fields, properties)));
        run.Clear();
    }

    private static bool Overrides(Type type, string hook)
    {
        MethodInfo? method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
