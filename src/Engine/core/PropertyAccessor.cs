using System.Reflection;

namespace Hookline.Engine.Core;

/// <summary>
/// Reads and writes one property of a class through delegates bound to its accessors, as
/// <see cref="PropertyInfo.GetValue(object)"/> and <see cref="PropertyInfo.SetValue(object, object)"/>
/// do: a fault inside an accessor comes out wrapped in a <see cref="TargetInvocationException"/>, and
/// null written to a value-typed property sets its default. Reflection builds a fresh stub of
/// machine code for every property it calls twice, which was a large part of a scene's first load;
/// these share their code between all properties of the same value type.
/// </summary>
internal abstract class PropertyAccessor
{
    /// <summary>An accessor for <paramref name="property"/>, or null when reflection must do it (a property of a struct, whose box it writes).</summary>
    public static PropertyAccessor? For(PropertyInfo property)
    {
        Type? owner = property.DeclaringType;
        Type value = property.PropertyType;
        if (owner is null || owner.IsValueType || owner.ContainsGenericParameters || value.IsByRef || value.IsPointer || value.IsByRefLike
            || property.GetMethod is null || property.SetMethod is null)
        {
            return null;
        }

        var accessor = (PropertyAccessor)Activator.CreateInstance(typeof(Typed<,>).MakeGenericType(owner, value))!;
        accessor.Bind(property);
        return accessor;
    }

    public abstract object? Get(object target);

    public abstract void Set(object target, object? value);

    /// <summary>Sets the property of <paramref name="to"/> to that of <paramref name="from"/>, without boxing; a fault comes out as it is.</summary>
    public abstract void Copy(object from, object to);

    protected abstract void Bind(PropertyInfo property);

    // Never called. It names the accessors of the value types most scene properties have, so that
    // the precompiler writes their code into the engine's image: code over a value type is made per
    // type (over classes it is shared), and an accessor made at run time for a type named nowhere
    // is compiled when it is first made, which was a part of the first scene load.
#pragma warning disable IDE0051
    private static PropertyAccessor[] PrecompiledKinds() =>
#pragma warning restore IDE0051
    [
        new Typed<PropertyAccessor, bool>(),
        new Typed<PropertyAccessor, int>(),
        new Typed<PropertyAccessor, float>(),
        new Typed<PropertyAccessor, Vec2>(),
        new Typed<PropertyAccessor, Vec3>(),
        new Typed<PropertyAccessor, Vector4>(),
        new Typed<PropertyAccessor, Quaternion>(),
        new Typed<PropertyAccessor, Colour>(),
        new Typed<PropertyAccessor, Effects.MeshShape>(),
    ];

    private sealed class Typed<TOwner, TValue> : PropertyAccessor
        where TOwner : class
    {
        private Func<TOwner, TValue> _get = null!;
        private Action<TOwner, TValue> _set = null!;

        public override object? Get(object target)
        {
            var owner = (TOwner)target;
            try
            {
                return _get(owner);
            }
            catch (Exception e)
            {
                throw new TargetInvocationException(e);
            }
        }

        public override void Set(object target, object? value)
        {
            var owner = (TOwner)target;
            if (value is not null and not TValue)
            {
                throw new ArgumentException($"Object of type '{value.GetType()}' cannot be converted to type '{typeof(TValue)}'.", nameof(value));
            }

            TValue typed = value is null ? default! : (TValue)value;
            try
            {
                _set(owner, typed);
            }
            catch (Exception e)
            {
                throw new TargetInvocationException(e);
            }
        }

        public override void Copy(object from, object to) => _set((TOwner)to, _get((TOwner)from));

        protected override void Bind(PropertyInfo property)
        {
            _get = property.GetMethod!.CreateDelegate<Func<TOwner, TValue>>();
            _set = property.SetMethod!.CreateDelegate<Action<TOwner, TValue>>();
        }
    }
}
