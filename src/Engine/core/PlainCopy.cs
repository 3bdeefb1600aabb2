using System.Reflection;
using System.Runtime.CompilerServices;

namespace Hookline.Engine.Core;

/// <summary>
/// Copies a set of fields and properties from one instance of a class to another of the same type,
/// without boxing and without code made at run time: values are copied as the bytes they are (runs of
/// neighbouring fields at once), references one by one so that the collector sees every write, and
/// properties with code of their own through their accessors.
/// </summary>
internal sealed class PlainCopy
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly Type _type;
    private readonly int[] _blockOffsets;
    private readonly int[] _blockSizes;
    private readonly int[] _references;
    private readonly PropertyAccessor[] _properties;

    private PlainCopy(Type type, int[] blockOffsets, int[] blockSizes, int[] references, PropertyAccessor[] properties)
    {
        _type = type;
        _blockOffsets = blockOffsets;
        _blockSizes = blockSizes;
        _references = references;
        _properties = properties;
    }

    /// <summary>
    /// The copy of <paramref name="fields"/> and <paramref name="properties"/> between instances of
    /// <paramref name="type"/>. A property that only stores its value (an automatic property) is
    /// copied as its field; the others call their getter and setter, after the fields.
    /// </summary>
    public static PlainCopy For(Type type, IReadOnlyList<FieldInfo> fields, IReadOnlyList<PropertyInfo> properties)
    {
        if (type.IsValueType || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a class whose instances can be copied", nameof(type));
        }

        // Offsets are measured once on an instance whose constructor never ran: the layout is the type's.
        object probe = RuntimeHelpers.GetUninitializedObject(type);
        var pieces = new List<(int Offset, int Size, bool Reference)>();
        foreach (FieldInfo field in fields)
        {
            AddPieces(pieces, field.FieldType, FieldLayout.OffsetOf(probe, field));
        }

        var accessors = new List<PropertyAccessor>();
        foreach (PropertyInfo property in properties)
        {
            if (StoredIn(property) is { } backing)
            {
                AddPieces(pieces, backing.FieldType, FieldLayout.OffsetOf(probe, backing));
            }
            else
            {
                accessors.Add(PropertyAccessor.For(property)
                    ?? throw new ArgumentException($"{type.Name}.{property.Name} cannot be copied without boxing", nameof(properties)));
            }
        }

        pieces.Sort(static (a, b) => a.Offset.CompareTo(b.Offset));
        var blockOffsets = new List<int>();
        var blockSizes = new List<int>();
        var references = new List<int>();
        foreach ((int offset, int size, bool reference) in pieces)
        {
            if (reference)
            {
                references.Add(offset);
            }
            else if (blockOffsets.Count > 0 && blockOffsets[^1] + blockSizes[^1] == offset)
            {
                blockSizes[^1] += size;
            }
            else
            {
                blockOffsets.Add(offset);
                blockSizes.Add(size);
            }
        }

        return new PlainCopy(type, [.. blockOffsets], [.. blockSizes], [.. references], [.. accessors]);
    }

    /// <summary>Copies the values from <paramref name="from"/> to <paramref name="to"/>, both of the type the copy was made for.</summary>
    public void Apply(object from, object to)
    {
        if (from.GetType() != _type || to.GetType() != _type)
        {
            throw new ArgumentException($"a copy of {_type.Name} fields between a {from.GetType().Name} and a {to.GetType().Name}");
        }

        ref byte source = ref FieldLayout.DataOf(from);
        ref byte target = ref FieldLayout.DataOf(to);
        for (int i = 0; i < _blockOffsets.Length; i++)
        {
            int offset = _blockOffsets[i];
            Unsafe.CopyBlockUnaligned(ref Unsafe.Add(ref target, offset), ref Unsafe.Add(ref source, offset), (uint)_blockSizes[i]);
        }

        for (int i = 0; i < _references.Length; i++)
        {
            FieldLayout.ReferenceAt(to, _references[i]) = FieldLayout.ReferenceAt(from, _references[i]);
        }

        for (int i = 0; i < _properties.Length; i++)
        {
            _properties[i].Copy(from, to);
        }
    }

    // The field an automatic property keeps its value in, or null when its accessors do more than
    // store it (or a derived type may override them).
    private static FieldInfo? StoredIn(PropertyInfo property)
    {
        MethodInfo? get = property.GetMethod;
        MethodInfo? set = property.SetMethod;
        if (get is null || set is null || get.IsVirtual || set.IsVirtual
            || !get.IsDefined(typeof(CompilerGeneratedAttribute), false) || !set.IsDefined(typeof(CompilerGeneratedAttribute), false))
        {
            return null;
        }

        FieldInfo? backing = property.DeclaringType?.GetField($"<{property.Name}>k__BackingField", InstanceFields | BindingFlags.DeclaredOnly);
        return backing is not null && backing.FieldType == property.PropertyType ? backing : null;
    }

    // A value without references is its bytes; a struct with references inside is its fields, each
    // reference written on its own.
    private static void AddPieces(List<(int Offset, int Size, bool Reference)> pieces, Type type, int offset)
    {
        if (!type.IsValueType && !type.IsPointer && !type.IsFunctionPointer)
        {
            pieces.Add((offset, IntPtr.Size, true));
            return;
        }

        if (!type.IsValueType || !HoldsReferences(type))
        {
            pieces.Add((offset, FieldLayout.SizeOf(type.IsValueType ? type : typeof(nint)), false));
            return;
        }

        object box = RuntimeHelpers.GetUninitializedObject(type);
        foreach (FieldInfo inner in type.GetFields(InstanceFields))
        {
            AddPieces(pieces, inner.FieldType, offset + FieldLayout.OffsetOf(box, inner));
        }
    }

    private static bool HoldsReferences(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type.IsFunctionPointer)
        {
            return false;
        }

        if (!type.IsValueType)
        {
            return true;
        }

        foreach (FieldInfo inner in type.GetFields(InstanceFields))
        {
            if (inner.FieldType != type && HoldsReferences(inner.FieldType))
            {
                return true;
            }
        }

        return false;
    }
}
