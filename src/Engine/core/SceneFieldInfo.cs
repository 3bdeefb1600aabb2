using System.Reflection;

namespace Hookline.Engine.Core;

/// <summary>One scene field or property of a component type, read and written by reflection.</summary>
public sealed class SceneFieldInfo
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;
    private bool _plain;
    private bool _plainChecked;
    private PropertyAccessor? _accessor;
    private bool _accessorChecked;

    internal SceneFieldInfo(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        ValueType = field.FieldType;
    }

    internal SceneFieldInfo(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        ValueType = property.PropertyType;
    }

    /// <summary>The name used in scene files: the member's name exactly.</summary>
    public string Name { get; }

    /// <summary>The declared type of the value.</summary>
    public Type ValueType { get; }

    /// <summary>Reads the value from a component.</summary>
    public object? GetValue(object target)
    {
        if (_field is not null)
        {
            return _field.GetValue(target);
        }

        return Accessor() is { } accessor ? accessor.Get(target) : _property!.GetValue(target);
    }

    /// <summary>Writes the value to a component.</summary>
    public void SetValue(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else if (Accessor() is { } accessor)
        {
            accessor.Set(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }

    private PropertyAccessor? Accessor()
    {
        if (!_accessorChecked)
        {
            _accessor = PropertyAccessor.For(_property!);
            _accessorChecked = true;
        }

        return _accessor;
    }

    /// <summary>
    /// True for a value that belongs to no object and so needs no re-pointing in a copy (a number, a
    /// flag, a text, a vector, a colour): a copy takes it as it lies in the component (see <see cref="PlainCopy"/>) rather than
    /// through <see cref="GetValue"/> and <see cref="SetValue"/>, which would box it.
    /// </summary>
    internal bool IsPlainValue
    {
        get
        {
            if (!_plainChecked)
            {
                _plain = IsPlain(ValueType);
                _plainChecked = true;
            }

            return _plain;
        }
    }

    /// <summary>The field behind this scene field, or null for a property.</summary>
    internal FieldInfo? Field => _field;

    /// <summary>The property behind this scene field, or null for a field.</summary>
    internal PropertyInfo? Property => _property;

    private static bool IsPlain(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string)
        || (type.IsValueType && !type.IsGenericType && !type.IsDefined(typeof(SceneDataAttribute), false)
            && ComponentTypeInfo.For(type).SceneFields.Count == 0 && HoldsOnlyPlainValues(type));

    // A struct without scene fields can still hold a reference that a copy would share (a list);
    // only structs made of plain values take the fast path, the rest keep the general copy.
    private static bool HoldsOnlyPlainValues(Type type)
    {
        foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            Type fieldType = field.FieldType;
            if (!(fieldType.IsPrimitive || fieldType.IsEnum || (fieldType.IsValueType && fieldType != type && !fieldType.IsGenericType && HoldsOnlyPlainValues(fieldType))))
            {
                return false;
            }
        }

        return true;
    }
}
