using System.Reflection;

namespace Hookline.Engine.Core;

/// <summary>One scene field or property of a component type, read and written by reflection.</summary>
public sealed class SceneFieldInfo
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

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
    public object? GetValue(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    /// <summary>Writes the value to a component.</summary>
    public void SetValue(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }
}
