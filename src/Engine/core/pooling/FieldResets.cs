using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Hookline.Engine.Core.Pooling;

/// <summary>The kinds of <see cref="FieldReset"/>, each compiled for one field of one component type.</summary>
internal static class FieldResets
{
    // One compiled assignment per field, whichever templates and components share it: compiling is
    // most of what planning a pool costs at a scene's load.
    private static readonly ConcurrentDictionary<FieldInfo, AssignReset> Assigns = new();

    /// <summary>The copy takes the image's value: a number, a text, a shared asset, an outside reference, null.</summary>
    public static FieldReset Assign(FieldInfo field) => Assigns.GetOrAdd(field, static f => new AssignReset(CompileAssign(f)));

    /// <summary>The copy points at its own object, transform or component where the image points into the image.</summary>
    public static FieldReset Reference(FieldInfo field, TreeAddress address) => new ReferenceReset(CompileSetter(field), address);

    /// <summary>The copy keeps its own list and takes the image's items.</summary>
    public static FieldReset List(FieldInfo field, Type item) =>
        (FieldReset)Activator.CreateInstance(typeof(ListReset<>).MakeGenericType(item), field)!;

    /// <summary>The copy keeps its own array where it has the image's length and takes the image's items.</summary>
    public static FieldReset Array(FieldInfo field, Type item) =>
        (FieldReset)Activator.CreateInstance(typeof(ArrayReset<>).MakeGenericType(item), field)!;

    /// <summary>The copy keeps its own collection and empties it, as the image's is.</summary>
    public static FieldReset Clear(FieldInfo field)
    {
        MethodInfo clear = field.FieldType.GetMethod("Clear", Type.EmptyTypes)
            ?? throw new ArgumentException($"{field.FieldType.Name} has no Clear()", nameof(field));
        ParameterExpression target = Expression.Parameter(typeof(Component), "target");
        Expression call = Expression.Call(Expression.Field(Expression.Convert(target, field.DeclaringType!), field), clear);
        return new ClearReset(Expression.Lambda<Action<Component>>(call, target).Compile());
    }

    private static Action<Component, Component> CompileAssign(FieldInfo field)
    {
        ParameterExpression image = Expression.Parameter(typeof(Component), "image");
        ParameterExpression target = Expression.Parameter(typeof(Component), "target");
        Type owner = field.DeclaringType!;
        Expression assign = Expression.Assign(
            Expression.Field(Expression.Convert(target, owner), field),
            Expression.Field(Expression.Convert(image, owner), field));
        return Expression.Lambda<Action<Component, Component>>(assign, image, target).Compile();
    }

    private static Action<Component, object?> CompileSetter(FieldInfo field)
    {
        ParameterExpression target = Expression.Parameter(typeof(Component), "target");
        ParameterExpression value = Expression.Parameter(typeof(object), "value");
        Expression assign = Expression.Assign(
            Expression.Field(Expression.Convert(target, field.DeclaringType!), field),
            Expression.Convert(value, field.FieldType));
        return Expression.Lambda<Action<Component, object?>>(assign, target, value).Compile();
    }

    private static Func<Component, TValue?> CompileGetter<TValue>(FieldInfo field)
    {
        ParameterExpression owner = Expression.Parameter(typeof(Component), "owner");
        Expression read = Expression.Field(Expression.Convert(owner, field.DeclaringType!), field);
        return Expression.Lambda<Func<Component, TValue?>>(Expression.Convert(read, typeof(TValue)), owner).Compile();
    }

    private static Action<Component, TValue>? CompileWriter<TValue>(FieldInfo field)
    {
        if (field.IsInitOnly)
        {
            return null;
        }

        ParameterExpression owner = Expression.Parameter(typeof(Component), "owner");
        ParameterExpression value = Expression.Parameter(typeof(TValue), "value");
        Expression write = Expression.Assign(Expression.Field(Expression.Convert(owner, field.DeclaringType!), field), Expression.Convert(value, field.FieldType));
        return Expression.Lambda<Action<Component, TValue>>(write, owner, value).Compile();
    }

    private sealed class AssignReset(Action<Component, Component> assign) : FieldReset
    {
        public override void Apply(Component image, Component target, CopyNodes copy) => assign(image, target);
    }

    private sealed class ReferenceReset(Action<Component, object?> set, TreeAddress address) : FieldReset
    {
        public override void Apply(Component image, Component target, CopyNodes copy) => set(target, copy.At(address));
    }

    private sealed class ClearReset(Action<Component> clear) : FieldReset
    {
        public override void Apply(Component image, Component target, CopyNodes copy) => clear(target);
    }

    private sealed class ListReset<T> : FieldReset
    {
        private readonly Func<Component, List<T>?> _read;
        private readonly Action<Component, List<T>>? _write;

        public ListReset(FieldInfo field)
        {
            _read = CompileGetter<List<T>>(field);
            _write = CompileWriter<List<T>>(field);
        }

        public override void Apply(Component image, Component target, CopyNodes copy)
        {
            List<T> from = _read(image)!;
            List<T>? to = _read(target);
            if (to is null || ReferenceEquals(to, from))
            {
                // Only a copy whose own list was replaced by the template's (or dropped) gets a new one.
                _write?.Invoke(target, new List<T>(from));
                return;
            }

            to.Clear();
            for (int i = 0; i < from.Count; i++)
            {
                to.Add(from[i]);
            }
        }
    }

    private sealed class ArrayReset<T> : FieldReset
    {
        private readonly Func<Component, T[]?> _read;
        private readonly Action<Component, T[]>? _write;

        public ArrayReset(FieldInfo field)
        {
            _read = CompileGetter<T[]>(field);
            _write = CompileWriter<T[]>(field);
        }

        public override void Apply(Component image, Component target, CopyNodes copy)
        {
            T[] from = _read(image)!;
            T[]? to = _read(target);
            if (from.Length == 0)
            {
                // An empty array holds nothing to change: every copy may share it.
                _write?.Invoke(target, from);
            }
            else if (to is not null && to.Length == from.Length && !ReferenceEquals(to, from))
            {
                System.Array.Copy(from, to, from.Length);
            }
            else
            {
                _write?.Invoke(target, (T[])from.Clone());
            }
        }
    }
}
