using System.Reflection;

namespace Hookline.Engine.Core.Pooling;

/// <summary>
/// The kinds of <see cref="FieldReset"/>, each made for one field (or one set of plain fields) of one
/// component type. They reach the fields by offset, so making them compiles nothing: a compiled
/// assignment per field was most of what planning the pools of a big scene cost at its first load.
/// </summary>
internal static class FieldResets
{
    /// <summary>The copy takes the image's values: numbers, texts, shared assets, outside references, nulls.</summary>
    public static FieldReset Assign(Type type, IReadOnlyList<FieldInfo> fields) => new AssignReset(PlainCopy.For(type, fields, []));

    /// <summary>The copy points at its own object, transform or component where the image points into the image.</summary>
    public static FieldReset Reference(Component image, FieldInfo field, TreeAddress address) =>
        new ReferenceReset(FieldLayout.OffsetOf(image, field), field.FieldType, address);

    /// <summary>The copy keeps its own list and takes the image's items.</summary>
    public static FieldReset List(Component image, FieldInfo field, Type item) =>
        (FieldReset)Activator.CreateInstance(typeof(ListReset<>).MakeGenericType(item), FieldLayout.OffsetOf(image, field), field.IsInitOnly)!;

    /// <summary>The copy keeps its own array where it has the image's length and takes the image's items.</summary>
    public static FieldReset Array(Component image, FieldInfo field) => new ArrayReset(FieldLayout.OffsetOf(image, field), field.IsInitOnly);

    /// <summary>The copy keeps its own collection and empties it, as the image's is.</summary>
    public static FieldReset Clear(Component image, FieldInfo field)
    {
        MethodInfo clear = field.FieldType.GetMethod("Clear", Type.EmptyTypes)
            ?? throw new ArgumentException($"{field.FieldType.Name} has no Clear()", nameof(field));
        if (field.FieldType.IsValueType || clear.IsStatic)
        {
            throw new ArgumentException($"{field.FieldType.Name} is not a collection class", nameof(field));
        }

        // Over a class the generic code is shared by every collection type: nothing new to compile.
        return (FieldReset)Activator.CreateInstance(
            typeof(ClearReset<>).MakeGenericType(clear.DeclaringType!), FieldLayout.OffsetOf(image, field), clear)!;
    }

    private sealed class AssignReset(PlainCopy fields) : FieldReset
    {
        public override void Apply(Component image, Component target, CopyNodes copy) => fields.Apply(image, target);
    }

    private sealed class ReferenceReset(int offset, Type fieldType, TreeAddress address) : FieldReset
    {
        public override void Apply(Component image, Component target, CopyNodes copy)
        {
            object? value = copy.At(address);
            if (value is not null && !fieldType.IsInstanceOfType(value))
            {
                throw new InvalidOperationException($"a {value.GetType().Name} cannot be put in a field of type {fieldType.Name}");
            }

            FieldLayout.ReferenceAt(target, offset) = value;
        }
    }

    private sealed class ClearReset<TCollection>(int offset, MethodInfo clear) : FieldReset
        where TCollection : class
    {
        private readonly Action<TCollection> _clear = clear.CreateDelegate<Action<TCollection>>();

        public override void Apply(Component image, Component target, CopyNodes copy)
        {
            if (FieldLayout.ReferenceAt(target, offset) is TCollection collection)
            {
                _clear(collection);
            }
        }
    }

    private sealed class ListReset<T>(int offset, bool readOnly) : FieldReset
    {
        public override void Apply(Component image, Component target, CopyNodes copy)
        {
            var from = (List<T>)FieldLayout.ReferenceAt(image, offset)!;
            var to = (List<T>?)FieldLayout.ReferenceAt(target, offset);
            if (to is null || ReferenceEquals(to, from))
            {
                // Only a copy whose own list was replaced by the template's (or dropped) gets a new one.
                if (!readOnly)
                {
                    FieldLayout.ReferenceAt(target, offset) = new List<T>(from);
                }

                return;
            }

            to.Clear();
            for (int i = 0; i < from.Count; i++)
            {
                to.Add(from[i]);
            }
        }
    }

    private sealed class ArrayReset(int offset, bool readOnly) : FieldReset
    {
        public override void Apply(Component image, Component target, CopyNodes copy)
        {
            var from = (System.Array)FieldLayout.ReferenceAt(image, offset)!;
            var to = (System.Array?)FieldLayout.ReferenceAt(target, offset);
            if (from.Length == 0)
            {
                // An empty array holds nothing to change: every copy may share it.
                Write(target, from);
            }
            else if (to is not null && to.Length == from.Length && !ReferenceEquals(to, from))
            {
                System.Array.Copy(from, to, from.Length);
            }
            else
            {
                Write(target, (System.Array)from.Clone());
            }
        }

        private void Write(Component target, System.Array value)
        {
            if (!readOnly)
            {
                FieldLayout.ReferenceAt(target, offset) = value;
            }
        }
    }
}
