using System.Reflection;
using System.Runtime.CompilerServices;

namespace Hookline.Engine.Core;

/// <summary>
/// Where a field of a class lies inside its instances, so that copies and resets of component fields
/// read and write it in place: no code is made at run time for a field (compiling an assignment per
/// field was most of a big scene's first load) and nothing is boxed.
/// </summary>
internal static unsafe class FieldLayout
{
    /// <summary>
    /// The byte offset of <paramref name="field"/> from the first byte of <paramref name="instance"/>'s
    /// data, the same in every instance of the field's declaring type and of the types derived from it.
    /// A field of a struct is measured in a box of the struct.
    /// </summary>
    public static int OffsetOf(object instance, FieldInfo field)
    {
        if (field.IsStatic || field.DeclaringType is not { } owner || !owner.IsInstanceOfType(instance))
        {
            throw new ArgumentException($"{field.Name} is not an instance field of {instance.GetType().Name}", nameof(field));
        }

        if (!LayoutUnderstood)
        {
            throw new InvalidOperationException(
                "this runtime keeps field references in a form the engine does not read; component copies cannot be made");
        }

        return MeasuredOffset(instance, field);
    }

    /// <summary>The first byte of an object's data, after its header and type.</summary>
    public static ref byte DataOf(object instance) => ref Unsafe.As<RawData>(instance).Data;

    // Whether a typed reference starts with its field's address, as this runtime has it: checked once
    // on known values, so that another runtime fails with a message instead of copying wrong bytes.
    private static readonly bool LayoutUnderstood = CheckLayout();

    private static bool CheckLayout()
    {
        var probe = new LayoutProbe { First = 0x1122334455667788, Second = new object(), Third = 0x5A5A5A5A };
        const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public;
        int first, second, third;
        try
        {
            first = MeasuredOffset(probe, typeof(LayoutProbe).GetField(nameof(LayoutProbe.First), Fields)!);
            second = MeasuredOffset(probe, typeof(LayoutProbe).GetField(nameof(LayoutProbe.Second), Fields)!);
            third = MeasuredOffset(probe, typeof(LayoutProbe).GetField(nameof(LayoutProbe.Third), Fields)!);
        }
        catch (OverflowException)
        {
            return false;
        }

        int size = 2 * sizeof(long) + IntPtr.Size;
        if (first < 0 || second < 0 || third < 0 || first + sizeof(long) > size || second + IntPtr.Size > size || third + sizeof(int) > size)
        {
            return false;
        }

        ref byte data = ref DataOf(probe);
        return Unsafe.ReadUnaligned<long>(ref Unsafe.Add(ref data, first)) == probe.First
            && ReferenceEquals(ReferenceAt(probe, second), probe.Second)
            && Unsafe.ReadUnaligned<int>(ref Unsafe.Add(ref data, third)) == probe.Third;
    }

    private static int MeasuredOffset(object instance, FieldInfo field)
    {
        // The typed reference starts with the field's address; the pin keeps the instance where it
        // is between the two reads.
        fixed (byte* start = &DataOf(instance))
        {
            TypedReference reference = TypedReference.MakeTypedReference(instance, [field]);
#pragma warning disable CS8500 // the reference is read as the address it starts with, nothing else
            nint address = *(nint*)&reference;
#pragma warning restore CS8500
            return checked((int)(address - (nint)start));
        }
    }

    /// <summary>The reference held at <paramref name="offset"/>: writing through it keeps the collector informed.</summary>
    public static ref object? ReferenceAt(object instance, int offset) =>
        ref Unsafe.As<byte, object?>(ref Unsafe.Add(ref DataOf(instance), offset));

    /// <summary>Bytes a value of <paramref name="type"/> takes inside an object.</summary>
    public static int SizeOf(Type type) => type.IsValueType ? RuntimeHelpers.SizeOf(type.TypeHandle) : IntPtr.Size;

    private sealed class LayoutProbe
    {
        public long First;
        public object? Second;
        public int Third;
    }

    // Any object seen as a class whose only field is its first byte of data.
    private sealed class RawData
    {
#pragma warning disable CS0649 // never written: it only names where an object's data starts
        public byte Data;
#pragma warning restore CS0649
    }
}
