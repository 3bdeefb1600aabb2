using System.Collections;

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
    /// <summary>Copies <paramref name="source"/> and everything below it into a detached tree.</summary>
    public static SceneObject Clone(SceneObject source)
    {
        var objects = new Dictionary<SceneObject, SceneObject>(ReferenceEqualityComparer.Instance);
        var components = new Dictionary<Component, Component>(ReferenceEqualityComparer.Instance);
        SceneObject copy = CopyStructure(source, null, objects, components);
        foreach ((Component original, Component clone) in components)
        {
            foreach (SceneFieldInfo field in ComponentTypeInfo.For(original.GetType()).SceneFields)
            {
                object? value = field.GetValue(original);
                field.SetValue(clone, Remap(value, objects, components));
            }
        }

        return copy;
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

            case not null when value.GetType().IsDefined(typeof(SceneDataAttribute), false):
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
}
