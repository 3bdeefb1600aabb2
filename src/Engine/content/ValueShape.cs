using System.Globalization;

namespace Hookline.Engine.Content;

/// <summary>
/// What the loader knows about one value type, worked out once per type: how it is written and,
/// for numbers, how text becomes a value of exactly that type.
/// </summary>
internal sealed class ValueShape
{
    public ValueShape(ShapeKind kind, Type type, string expected, ValueShape? element = null, Func<string, object?>? parseNumber = null)
    {
        Kind = kind;
        Type = type;
        Expected = expected;
        Element = element;
        ParseNumber = parseNumber;
    }

    public ShapeKind Kind { get; }

    public Type Type { get; }

    /// <summary>What a file must write, for wrong-type messages ("a number (float)").</summary>
    public string Expected { get; }

    /// <summary>The element shape of a list or array.</summary>
    public ValueShape? Element { get; }

    /// <summary>Parses a plain scalar as this number type; null when it is not one or out of range.</summary>
    public Func<string, object?>? ParseNumber { get; }

    /// <summary>Why a file cannot set a value of this type, for unsupported types.</summary>
    public string Problem { get; init; } = string.Empty;

    /// <summary>The asset folder, for asset references.</summary>
    public string? AssetFolder { get; init; }

    /// <summary>The number shape of a numeric type, or null for other types.</summary>
    public static ValueShape? ForNumber(Type type)
    {
        const NumberStyles whole = NumberStyles.AllowLeadingSign;
        const NumberStyles real = NumberStyles.Float;
        CultureInfo inv = CultureInfo.InvariantCulture;
        Func<string, object?>? parse = Type.GetTypeCode(type) switch
        {
            TypeCode.Byte => s => byte.TryParse(s, whole, inv, out byte v) ? v : null,
            TypeCode.SByte => s => sbyte.TryParse(s, whole, inv, out sbyte v) ? v : null,
            TypeCode.Int16 => s => short.TryParse(s, whole, inv, out short v) ? v : null,
            TypeCode.UInt16 => s => ushort.TryParse(s, whole, inv, out ushort v) ? v : null,
            TypeCode.Int32 => s => int.TryParse(s, whole, inv, out int v) ? v : null,
            TypeCode.UInt32 => s => uint.TryParse(s, whole, inv, out uint v) ? v : null,
            TypeCode.Int64 => s => long.TryParse(s, whole, inv, out long v) ? v : null,
            TypeCode.UInt64 => s => ulong.TryParse(s, whole, inv, out ulong v) ? v : null,
            TypeCode.Single => s => float.TryParse(s, real, inv, out float v) && float.IsFinite(v) ? v : null,
            TypeCode.Double => s => double.TryParse(s, real, inv, out double v) && double.IsFinite(v) ? v : null,
            _ => null,
        };

        if (parse is null || type.IsEnum)
        {
            return null;
        }

        bool isReal = Type.GetTypeCode(type) is TypeCode.Single or TypeCode.Double;
        string expected = isReal ? $"a number ({NameOf(type)})" : $"a whole number ({NameOf(type)})";
        return new ValueShape(ShapeKind.Number, type, expected, parseNumber: parse);
    }

    /// <summary>A short type name as code writes it.</summary>
    public static string NameOf(Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.Byte => "byte",
        TypeCode.SByte => "sbyte",
        TypeCode.Int16 => "short",
        TypeCode.UInt16 => "ushort",
        TypeCode.Int32 => "int",
        TypeCode.UInt32 => "uint",
        TypeCode.Int64 => "long",
        TypeCode.UInt64 => "ulong",
        TypeCode.Single => "float",
        TypeCode.Double => "double",
        TypeCode.Boolean => "bool",
        TypeCode.String => "string",
        _ => type.Name,
    };
}
