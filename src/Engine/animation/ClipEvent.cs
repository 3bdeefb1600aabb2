using System.Reflection;
using Hookline.Engine.Core;

namespace Hookline.Engine.Animation;

/// <summary>
/// A moment of a clip that calls an operation: the public parameterless method
/// <see cref="Operation"/> of the first <see cref="ComponentType"/> found on the animated object or
/// one of its parents, run once each time playback passes <see cref="Time"/>. A clip read without
/// the game's component types (by tools and engine tests) keeps its events unbound: they never run.
/// </summary>
public sealed class ClipEvent
{
    private readonly Action<Component>? _call;

    /// <summary>An event at <paramref name="time"/> seconds calling <paramref name="operation"/> of <paramref name="componentType"/>.</summary>
    /// <exception cref="ArgumentException">The type is no component, or has no such public operation without parameters.</exception>
    public ClipEvent(float time, Type componentType, string operation)
    {
        if (!typeof(Component).IsAssignableFrom(componentType))
        {
            throw new ArgumentException($"{componentType.Name} is not a component", nameof(componentType));
        }

        MethodInfo method = FindOperation(componentType, operation)
            ?? throw new ArgumentException($"{componentType.Name} has no operation '{operation}' (a public method without parameters)", nameof(operation));

        // Bound once while loading, so that firing an event in play is a plain call.
        _call = OpenCall.For(method);
        Time = time;
        ComponentType = componentType;
        ComponentName = componentType.Name;
        Operation = operation;
    }

    private ClipEvent(float time, string componentName, string operation)
    {
        Time = time;
        ComponentName = componentName;
        Operation = operation;
    }

    /// <summary>Seconds from the clip's start.</summary>
    public float Time { get; }

    /// <summary>The component class whose operation is called; null while unbound.</summary>
    public Type? ComponentType { get; }

    /// <summary>The component class's name as the clip writes it.</summary>
    public string ComponentName { get; }

    /// <summary>True when the event names a known operation and runs.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(ComponentType))]
    public bool IsBound => _call is not null;

    /// <summary>The operation's name.</summary>
    public string Operation { get; }

    /// <summary>An event read without component types: kept for what it says, never run.</summary>
    public static ClipEvent Unbound(float time, string componentName, string operation) => new(time, componentName, operation);

    /// <summary>The public instance method without parameters of that name, or null.</summary>
    public static MethodInfo? FindOperation(Type componentType, string operation) =>
        componentType.GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);

    /// <summary>The component the event calls: the first of its type on <paramref name="animated"/> or a parent, or null.</summary>
    public Component? FindTarget(SceneObject animated)
    {
        if (ComponentType is null)
        {
            return null;
        }

        for (SceneObject? current = animated; current is not null; current = current.Parent)
        {
            IReadOnlyList<Component> components = current.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (ComponentType.IsInstanceOfType(components[i]))
                {
                    return components[i];
                }
            }
        }

        return null;
    }

    /// <summary>Runs the operation on <paramref name="target"/>.</summary>
    public void Invoke(Component target) => _call?.Invoke(target);

    /// <inheritdoc/>
    public override string ToString() => $"{Time} s: {ComponentName}.{Operation}";
}
