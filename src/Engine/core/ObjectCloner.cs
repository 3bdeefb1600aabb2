using System.Collections;
using System.Collections.Concurrent;

namespace Hookline.Engine.Core;

/// <summary>
/// Copies an object tree: names, tags, layers, active flags, local transforms, and every component
/// with its scene fields. Components are constructed fresh, so run-time state starts from defaults.
/// References to objects, components and transforms inside the tree (also inside lists, arrays and
/// data structs with scene fields) are re-pointed to the copy;
/// references outside it, and shared assets such as templates and materials, are kept.
/// </summary>
public static class ObjectCloner
{
    // Asked of every value a copy meets (assets, boxed items of lists): reading the attribute each
    // time was a good part of copying a scene's templates.
    private static readonly ConcurrentDictionary<Type, bool> SceneDataTypes = new();

    // Element types whose values a copy takes as they are, so a list or array of them is copied whole.
    private static readonly ConcurrentDictionary<Type, bool> KeptElementTypes = new();

    [ThreadStatic]
    private static Dictionary<SceneObject, SceneObject>? t_objects;

    [ThreadStatic]
    private static Dictionary<Component, Component>? t_components;

    /// <summary>Copies <paramref name="source"/> and everything below it into a detached tree.</summary>
    public static SceneObject Clone(SceneObject source)
    {
        // The maps live as long as one clone; kept per thread so that a spawn in play allocates only the copy.
        Dictionary<SceneObject, SceneObject> objects = t_objects ??= new(ReferenceEqualityComparer.Instance);
        Dictionary<Component, Component> components = t_components ??= new(ReferenceEqualityComparer.Instance);
        if (objects.Count > 0 || components.Count > 0)
        {
            // A clone started from inside a clone (a field setter spawning): give it maps of its own.
            objects = new(ReferenceEqualityComparer.Instance);
            components = new(ReferenceEqualityComparer.Instance);
        }

        try
        {
            SceneObject copy = CopyStructure(source, null, objects, components);
            foreach ((Component original, Component clone) in components)
            {
                CopyStep[] steps = ComponentTypeInfo.For(original.GetType()).CopySteps;
                for (int i = 0; i < steps.Length; i++)
                {
                    CopyStep step = steps[i];
                    if (step.PlainRun is { } copyRun)
                    {
                        copyRun.Apply(original, clone);
                    }
                    else
                    {
                        SceneFieldInfo field = step.Field!;
                        field.SetValue(clone, Remap(field.GetValue(original), objects, components));
                    }
                }
            }

            return copy;
        }
        finally
        {
            objects.Clear();
            components.Clear();
        }
    }

    private static SceneObject CopyStructure(
        SceneObject source,
        SceneObject? parent,
        Dictionary<SceneObject, SceneObject> objects,
        Dictionary<Component, Component> components)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        copy.SetActiveSilently(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        parent?.AddChildDuringBuild(copy);
        objects.Add(source, copy);

        foreach (Component component in source.Components)
        {
            var clone = (Component)Activator.CreateInstance(component.GetType())!;
            copy.Attach(clone);
            components.Add(component, clone);
        }

        foreach (SceneObject child in source.Children)
        {
            CopyStructure(child, copy, objects, components);
        }

        return copy;
    }

    private static object? Remap(
        object? value,
        Dictionary<SceneObject, SceneObject> objects,
        Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject obj:
                return objects.GetValueOrDefault(obj, obj);
            case Component component:
                return components.GetValueOrDefault(component, component);
            case Transform transform:
                return objects.TryGetValue(transform.Object, out SceneObject? owner) ? owner.Transform : transform;
            case string:
                return value;
            case Array array when array.Rank == 1 && IsKeptAsItIs(array.GetType().GetElementType()!):
                return array.Clone();
            case Array array:
                {
                    Type elementType = array.GetType().GetElementType()!;
                    var copy = Array.CreateInstance(elementType, array.Length);
                    for (int i = 0; i < array.Length; i++)
                    {
                        copy.SetValue(Remap(array.GetValue(i), objects, components), i);
                    }

                    return copy;
                }

            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    if (IsKeptAsItIs(value.GetType().GetGenericArguments()[0]))
                    {
                        // The list's own copy constructor takes the items without boxing each.
                        return Activator.CreateInstance(value.GetType(), value);
                    }

                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (object? item in list)
                    {
                        copy.Add(Remap(item, objects, components));
                    }

                    return copy;
                }

            case ValueType when !value.GetType().IsPrimitive && ComponentTypeInfo.For(value.GetType()).SceneFields.Count > 0:
                {
                    // A data struct written inline (a waypoint, a keyframe): the box is already a copy,
                    // but lists and references inside it must belong to the copy too.
                    foreach (SceneFieldInfo field in ComponentTypeInfo.For(value.GetType()).SceneFields)
                    {
                        field.SetValue(value, Remap(field.GetValue(value), objects, components));
                    }

                    return value;
                }

            case not null when IsSceneData(value.GetType()):
                {
                    // Inline data held by reference: the copy gets its own instance, never the template's.
                    object copy = Activator.CreateInstance(value.GetType())!;
                    foreach (SceneFieldInfo field in ComponentTypeInfo.For(value.GetType()).SceneFields)
                    {
                        field.SetValue(copy, Remap(field.GetValue(value), objects, components));
                    }

                    return copy;
                }

            default:
                return value;
        }
    }

    private static bool IsSceneData(Type type) =>
        SceneDataTypes.GetOrAdd(type, static t => t.IsDefined(typeof(SceneDataAttribute), false));

    // What Remap gives back unchanged for every item: a text, or a value that is not inline data.
    private static bool IsKeptAsItIs(Type element) =>
        KeptElementTypes.GetOrAdd(element, static t => t == typeof(string)
            || (t.IsValueType && (t.IsPrimitive || t.IsEnum || (ComponentTypeInfo.For(t).SceneFields.Count == 0 && !IsSceneData(t)))));
}
