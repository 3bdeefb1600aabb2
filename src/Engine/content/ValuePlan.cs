using System.Collections;
using Hookline.Engine.Core;

namespace Hookline.Engine.Content;

/// <summary>
/// A checked value, ready to be made. Lists, arrays and data objects are made fresh for each
/// build so that no two objects share a mutable value; references are made from the objects
/// built for their targets.
/// </summary>
internal abstract class ValuePlan(int line)
{
    /// <summary>The line the value is written on.</summary>
    public int Line { get; } = line;

    /// <summary>Makes the value; only called once every target of the file is built.</summary>
    public abstract object? Make();

    /// <summary>A value that can be shared as it is: numbers, texts, vectors, colours, templates, assets.</summary>
    public sealed class Constant(object? value, int line) : ValuePlan(line)
    {
        public object? Value { get; } = value;

        public override object? Make() => Value;
    }

    /// <summary>A <c>List&lt;T&gt;</c>.</summary>
    public sealed class ListOf(Type listType, ValuePlan[] items, int line) : ValuePlan(line)
    {
        public override object? Make()
        {
            var list = (IList)Activator.CreateInstance(listType, items.Length)!;
            foreach (ValuePlan item in items)
            {
                list.Add(item.Make());
            }

            return list;
        }
    }

    /// <summary>A one-dimensional array.</summary>
    public sealed class ArrayOf(Type elementType, ValuePlan[] items, int line) : ValuePlan(line)
    {
        public override object? Make()
        {
            var array = Array.CreateInstance(elementType, items.Length);
            for (int i = 0; i < items.Length; i++)
            {
                array.SetValue(items[i].Make(), i);
            }

            return array;
        }
    }

    /// <summary>A data object (a class or struct with scene fields) written inline.</summary>
    public sealed class DataOf(Type type, FieldPlan[] fields, int line) : ValuePlan(line)
    {
        public override object? Make()
        {
            // Boxed, so that fields of a struct are set on the one copy that is returned.
            object instance = Activator.CreateInstance(type)!;
            foreach (FieldPlan field in fields)
            {
                field.Field.SetValue(instance, field.Value.Make());
            }

            return instance;
        }
    }

    /// <summary>A reference to an object (or its transform) by path in the same file.</summary>
    public sealed class ObjectRef(string path, bool transform, int line) : ValuePlan(line)
    {
        public string Path { get; } = path;

        public ObjectPlan? Target { get; set; }

        /// <summary>The rest of the path inside a placed template copy, or "".</summary>
        public string Below { get; set; } = string.Empty;

        public override object? Make()
        {
            SceneObject built = Target!.Built!;
            if (Below.Length > 0)
            {
                built = built.Find(Below)!;
            }

            return transform ? built.Transform : built;
        }
    }

    /// <summary>A reference to a component of an object by path in the same file.</summary>
    public sealed class ComponentRef(string path, Type componentType, Type fieldType, int line) : ValuePlan(line)
    {
        public string Path { get; } = path;

        /// <summary>The type the file names (or the field's type when it names none).</summary>
        public Type ComponentType { get; } = componentType;

        /// <summary>The field's declared type.</summary>
        public Type FieldType { get; } = fieldType;

        public ComponentPlan? Target { get; set; }

        /// <summary>Instead of <see cref="Target"/>: the placed template copy the component is on.</summary>
        public ObjectPlan? PlacedOn { get; set; }

        /// <summary>With <see cref="PlacedOn"/>, the path below the copy's root, or "".</summary>
        public string Below { get; set; } = string.Empty;

        public override object? Make()
        {
            if (PlacedOn is null)
            {
                return Target!.Built;
            }

            SceneObject built = PlacedOn.Built!;
            SceneObject owner = Below.Length > 0 ? built.Find(Below)! : built;
            foreach (Component component in owner.Components)
            {
                if (ComponentType.IsInstanceOfType(component))
                {
                    return component;
                }
            }

            return null;
        }
    }
}
