using System.Collections;
using System.Reflection;

namespace Hookline.Engine.Core.Pooling;

/// <summary>
/// How a destroyed copy of one template becomes as good as a fresh one: the template's image (a copy
/// that never goes live, so it holds what a fresh copy holds before its hooks run) and, for every
/// component, the resets of its fields. A template whose components keep something a reset cannot put
/// back (an object of their own that is neither a list, an array nor an empty collection) has no plan,
/// and its copies are made fresh each time.
/// </summary>
internal sealed class ResetPlan
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [ThreadStatic]
    private static CopyNodes? t_scratch;

    private readonly CopyNodes _image;
    private readonly FieldReset[][] _resets;

    private ResetPlan(CopyNodes image, FieldReset[][] resets)
    {
        _image = image;
        _resets = resets;
    }

    /// <summary>Plans the resets of <paramref name="template"/>'s copies, or says why they cannot be reused.</summary>
    public static ResetPlan? Build(Template template, out string? refusal)
    {
        var image = new CopyNodes();
        image.Collect(ObjectCloner.Clone(template.Prototype));
        var resets = new FieldReset[image.Components.Count][];
        var pristine = new Dictionary<Type, Component>();
        for (int c = 0; c < image.Components.Count; c++)
        {
            Component component = image.Components[c];
            Type type = component.GetType();
            if (!pristine.TryGetValue(type, out Component? fresh))
            {
                fresh = (Component)Activator.CreateInstance(type)!;
                pristine.Add(type, fresh);
            }

            var list = new List<FieldReset>();
            var assigned = new List<FieldInfo>();
            for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (FieldInfo field in t.GetFields(InstanceFields))
                {
                    refusal = Plan(field, component, fresh, image, list, assigned);
                    if (refusal is not null)
                    {
                        refusal = $"{t.Name}.{field.Name} {refusal}";
                        return null;
                    }
                }
            }

            // Every field that only takes the image's value is one reset, all copied at once.
            if (assigned.Count > 0)
            {
                list.Insert(0, FieldResets.Assign(type, assigned));
            }

            resets[c] = [.. list];
        }

        refusal = null;
        return new ResetPlan(image, resets);
    }

    /// <summary>
    /// True when <paramref name="copy"/> still has the template's shape: the same objects with the
    /// same components in the same order. Game code may have added or removed some.
    /// </summary>
    public bool Fits(SceneObject copy)
    {
        CopyNodes nodes = t_scratch ??= new CopyNodes();
        nodes.Collect(copy);
        bool fits = nodes.Objects.Count == _image.Objects.Count && nodes.Components.Count == _image.Components.Count;
        for (int i = 0; fits && i < nodes.Objects.Count; i++)
        {
            fits = nodes.Objects[i].Children.Count == _image.Objects[i].Children.Count
                && nodes.Objects[i].Components.Count == _image.Objects[i].Components.Count;
        }

        for (int i = 0; fits && i < nodes.Components.Count; i++)
        {
            fits = nodes.Components[i].GetType() == _image.Components[i].GetType();
        }

        return fits;
    }

    /// <summary>Puts a copy that <see cref="Fits"/> back to the template's state, detached and unborn
    /// (still marked destroyed: old handles to it see it gone until <see cref="Revive"/>).</summary>
    public void Reset(SceneObject copy)
    {
        CopyNodes nodes = t_scratch ??= new CopyNodes();
        nodes.Collect(copy);
        for (int i = 0; i < nodes.Objects.Count; i++)
        {
            nodes.Objects[i].ResetForReuse(_image.Objects[i]);
        }

        for (int c = 0; c < nodes.Components.Count; c++)
        {
            Component image = _image.Components[c];
            Component target = nodes.Components[c];
            target.ResetForReuse(image.Enabled);
            FieldReset[] resets = _resets[c];
            for (int i = 0; i < resets.Length; i++)
            {
                resets[i].Apply(image, target, nodes);
            }
        }
    }

    /// <summary>A reset copy about to be spawned again stops counting as destroyed.</summary>
    public static void Revive(SceneObject copy)
    {
        CopyNodes nodes = t_scratch ??= new CopyNodes();
        nodes.Collect(copy);
        foreach (SceneObject node in nodes.Objects)
        {
            node.IsDestroyed = false;
        }

        foreach (Component component in nodes.Components)
        {
            component.IsDestroyed = false;
        }
    }

    // Null when the field can be reset (and the reset is added when it needs one), else why not.
    private static string? Plan(FieldInfo field, Component image, Component fresh, CopyNodes tree, List<FieldReset> resets, List<FieldInfo> assigned)
    {
        if (field.IsDefined(typeof(KeptWhenReusedAttribute), false))
        {
            return null;
        }

        Type type = field.FieldType;
        object? value = field.GetValue(image);
        object? initial = field.GetValue(fresh);
        if (type.IsValueType || type == typeof(string))
        {
            // A readonly value is the constructor's and the same in every copy.
            if (field.IsInitOnly)
            {
                return null;
            }

            if (type.IsValueType && !HoldsOnlyValues(type) && !Equals(value, initial))
            {
                return "holds references inside a value";
            }

            assigned.Add(field);
            return null;
        }

        if (value is Delegate handler && ReferenceEquals(handler.Target, image))
        {
            // A handler the constructor bound to the component itself: each copy has its own already.
            return null;
        }

        if (value is null || tree.AddressOf(value) is not null)
        {
            return PlanReference(image, field, value is null ? null : tree.AddressOf(value), resets, assigned);
        }

        if (value.GetType().IsDefined(typeof(SceneDataAttribute), false))
        {
            return "holds inline scene data of its own";
        }

        if (value is IList items && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return PlanItems(items, tree) ?? Add(resets, FieldResets.List(image, field, type.GetGenericArguments()[0]));
        }

        if (value is Array array)
        {
            return PlanItems(array, tree) ?? Add(resets, FieldResets.Array(image, field));
        }

        if (value is ICollection collection && !ReferenceEquals(value, initial))
        {
            return collection.Count == 0 && type.GetMethod("Clear", Type.EmptyTypes) is not null
                ? Add(resets, FieldResets.Clear(image, field))
                : "holds a collection with items of its own";
        }

        // Shared with every copy: a static instance the constructor took, or an asset the template set.
        if (ReferenceEquals(value, initial) || initial is null)
        {
            if (!field.IsInitOnly)
            {
                assigned.Add(field);
            }

            return null;
        }

        return $"holds a {value.GetType().Name} of its own";
    }

    private static string? PlanReference(Component image, FieldInfo field, TreeAddress? address, List<FieldReset> resets, List<FieldInfo> assigned)
    {
        if (field.IsInitOnly)
        {
            return address is null ? null : "is a readonly reference into the copy";
        }

        if (address is { } at)
        {
            resets.Add(FieldResets.Reference(image, field, at));
        }
        else
        {
            assigned.Add(field);
        }

        return null;
    }

    private static string? PlanItems(IEnumerable items, CopyNodes tree)
    {
        foreach (object? item in items)
        {
            if (tree.AddressOf(item) is not null)
            {
                return "lists objects of the copy itself";
            }

            if (item is not null && !item.GetType().IsValueType && item is not string && item.GetType().IsDefined(typeof(SceneDataAttribute), false))
            {
                return "lists inline scene data";
            }
        }

        return null;
    }

    private static string? Add(List<FieldReset> resets, FieldReset reset)
    {
        resets.Add(reset);
        return null;
    }

    private static bool HoldsOnlyValues(Type type)
    {
        if (type.IsPrimitive || type.IsEnum)
        {
            return true;
        }

        foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            Type inner = field.FieldType;
            if (!inner.IsValueType || (inner != type && !HoldsOnlyValues(inner)))
            {
                return false;
            }
        }

        return true;
    }
}
