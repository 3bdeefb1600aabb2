/*
 * Checks PlainCopy, which is built for one class from a list of fields and properties and then
 * applied from a source to a target of that class. The tests cover the kinds of value, properties
 * with and without code in their setter, refused types, and references that must survive a garbage
 * collection. The last test runs the copy steps of the engine's own component types against values
 * set by reflection. Mixed and its helper types supply the varied fields, and FieldsOf gathers
 * them.
 */
using System.Reflection;
using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Objects;

/// <summary>Fields copied in place: every kind of value lands where it belongs, and the collector keeps track of references.</summary>
public sealed class PlainCopyTests
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    [Fact]
    public void Every_kind_of_field_of_a_class_and_its_base_is_copied_and_the_fields_left_out_are_untouched()
    {
        // No value here is its type's default, so a field that was skipped would differ from the
        // fresh target.
        var source = new Mixed
        {
            BaseFlag = true,
            BaseCount = -5,
            Small = 200,
            Flag = true,
            Short = -300,
            Wide = 1234567890123L,
            Ratio = 0.25,
            Speed = 3.5f,
            Label = "left",
            Asset = new object(),
            Offset = new Vec3(1f, 2f, 3f),
            Mode = DayTime.Night,
            Held = new Holder { Count = 4, Name = "held", Inner = new InnerHolder { Items = [1, 2], Weight = 0.5f } },
            Auto = 9,
            Untouched = 77,
        };
        var target = new Mixed();
        List<FieldInfo> fields = FieldsOf(typeof(Mixed));
        // FieldsOf leaves out the hidden fields of automatic properties, so Auto has to be passed
        // as a property below. Untouched is taken out to show that a field not listed keeps its 0.
        fields.RemoveAll(static f => f.Name == nameof(Mixed.Untouched));

        PlainCopy.For(typeof(Mixed), fields, [typeof(Mixed).GetProperty(nameof(Mixed.Auto))!]).Apply(source, target);

        foreach (FieldInfo field in fields)
        {
            Assert.True(Equals(field.GetValue(source), field.GetValue(target)), $"{field.Name}: {field.GetValue(target)} for {field.GetValue(source)}");
        }

        Assert.Equal(9, target.Auto);
        Assert.Equal(0, target.Untouched);
        // The copy is shallow: a list inside a nested struct is shared, not duplicated.
        Assert.Same(source.Held.Inner.Items, target.Held.Inner.Items);
    }

    [Fact]
    public void A_property_with_code_of_its_own_is_set_through_its_setter_and_an_automatic_one_as_its_field()
    {
        var source = new Mixed { Checked = 4, Auto = 2 };
        var target = new Mixed();
        PropertyInfo[] properties = [typeof(Mixed).GetProperty(nameof(Mixed.Checked))!, typeof(Mixed).GetProperty(nameof(Mixed.Auto))!];
        // The initialiser already ran the setter of Checked on the source. With its count back at
        // 0, the 1 expected on the target can only come from the setter running there.
        source.CheckedSets = 0;

        PlainCopy.For(typeof(Mixed), [], properties).Apply(source, target);

        Assert.Equal((4, 1, 2), (target.Checked, target.CheckedSets, target.Auto));
    }

    [Fact]
    public void A_copy_between_instances_of_another_type_is_refused()
    {
        PlainCopy copy = PlainCopy.For(typeof(Mixed), FieldsOf(typeof(Mixed)), []);

        // Both sides must be exactly the type the copy was made for: a base instance is refused as
        // source, and a derived one as target. Holder is refused as early as For, being a struct.
        Assert.Throws<ArgumentException>(() => copy.Apply(new MixedBase(), new Mixed()));
        Assert.Throws<ArgumentException>(() => copy.Apply(new Mixed(), new DerivedMixed()));
        Assert.Throws<ArgumentException>(() => PlainCopy.For(typeof(Holder), [], []));
    }

    [Fact]
    public void Young_objects_copied_into_old_ones_outlive_a_collection_of_the_young()
    {
        // The targets are made old first; a reference written into one without telling the
        // collector leaves what it points at unreachable to a collection of the young alone.
        var targets = new Mixed[2000];
        for (int i = 0; i < targets.Length; i++)
        {
            targets[i] = new Mixed();
        }

        // An object that survives a collection moves up a generation, so two bring the targets
        // from 0 to 2, the oldest; the assertion confirms it for the last one.
        GC.Collect();
        GC.Collect();
        Assert.Equal(GC.MaxGeneration, GC.GetGeneration(targets[^1]));
        PlainCopy copy = PlainCopy.For(typeof(Mixed), FieldsOf(typeof(Mixed)), []);
        WeakReference[] written = WriteYoung(copy, targets);

        // This collects generation 0 alone, so the old targets are not searched in full: the
        // collector looks just where it was told that a reference had been written. Compacting
        // also moves the survivors, so the targets' references have to be updated.
        GC.Collect(0, GCCollectionMode.Forced, blocking: true, compacting: true);

        for (int i = 0; i < targets.Length; i++)
        {
            // A weak reference keeps nothing alive, so the text can have survived only through its
            // target's Label.
            Assert.True(written[i].IsAlive, $"the text of copy {i}, held by an old object only, was collected");
            Assert.Same(written[i].Target, targets[i].Label);
        }

        Assert.Equal("young 7", targets[7].Label);
    }

    [Fact]
    public void Every_component_type_of_the_engine_copies_its_plain_scene_fields_as_reading_and_writing_them_would()
    {
        int checkedTypes = 0;
        foreach (Type type in typeof(Component).Assembly.GetTypes())
        {
            // Takes the concrete, non-generic types with a public parameterless constructor, since
            // both instances are made by reflection without arguments.
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters || type.GetConstructor(Type.EmptyTypes) is null)
            {
                continue;
            }

            var source = (Component)Activator.CreateInstance(type)!;
            var target = (Component)Activator.CreateInstance(type)!;
            var plain = new List<SceneFieldInfo>();
            foreach (SceneFieldInfo field in ComponentTypeInfo.For(type).SceneFields)
            {
                // The source gets values unlike its defaults where possible, because two fresh
                // instances would agree even if nothing were copied. A field whose setter refuses
                // the value is left out of the comparison.
                if (field.IsPlainValue && TrySetOther(field, source))
                {
                    plain.Add(field);
                }
            }

            foreach (CopyStep step in ComponentTypeInfo.For(type).CopySteps)
            {
                // Steps without a plain run handle values that are not copied in place, and are
                // passed over here.
                step.PlainRun?.Apply(source, target);
            }

            foreach (SceneFieldInfo field in plain)
            {
                Assert.True(Equals(field.GetValue(source), field.GetValue(target)), $"{type.Name}.{field.Name}");
            }

            checkedTypes++;
        }

        // Guards against a filter that skips nearly all types and so lets the loop pass without
        // testing much.
        Assert.True(checkedTypes > 10);
    }

    // Apart, so that nothing of the sources outlives the call but what the targets hold.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference[] WriteYoung(PlainCopy copy, Mixed[] targets)
    {
        var written = new WeakReference[targets.Length];
        for (int i = 0; i < targets.Length; i++)
        {
            var source = new Mixed { Label = $"young {i}" };
            copy.Apply(source, targets[i]);
            // The text is built at run time, so no interned literal keeps it alive, and the weak
            // reference follows the text rather than the source that held it.
            written[i] = new WeakReference(source.Label);
        }

        return written;
    }

    // A value unlike the one the component holds; false where none can be made or the setter refuses it.
    private static bool TrySetOther(SceneFieldInfo field, Component component)
    {
        Type type = field.ValueType;
        object? current = field.GetValue(component);
        // The test for bool has to precede IsPrimitive, since bool is primitive too: true would
        // become 1 + 3 = 4 and convert back to true, no change at all. Other numbers move up by 3,
        // so 2 becomes 5.
        object? other = type == typeof(bool) ? !(bool)current!
            : type == typeof(string) ? "other"
            : type.IsEnum ? OtherEnum(type, current)
            : type.IsPrimitive ? Convert.ChangeType(current is null ? 7 : Convert.ToDouble(current) + 3, type)
            : type == typeof(Vec3) ? new Vec3(1.5f, -2f, 3f)
            : type == typeof(Vec2) ? new Vec2(0.5f, 4f)
            : type == typeof(Colour) ? new Colour(0.1f, 0.2f, 0.3f, 0.4f)
            : null;
        if (other is null)
        {
            return true;
        }

        // A refusal can come wrapped by reflection or as a bare ArgumentException; both mean that
        // the field cannot be used for the comparison.
        try
        {
            field.SetValue(component, other);
            return true;
        }
        catch (TargetInvocationException)
        {
            return false;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static object OtherEnum(Type type, object? current)
    {
        foreach (object value in Enum.GetValuesAsUnderlyingType(type))
        {
            // The values come as plain numbers, and a boxed number does not equal a boxed enum, so
            // each is turned into the enum type before comparing.
            object named = Enum.ToObject(type, value);
            if (!named.Equals(current))
            {
                return named;
            }
        }

        // Reached when the enum offers no second value; the field then keeps the one it has.
        return current!;
    }

    private static List<FieldInfo> FieldsOf(Type type)
    {
        var fields = new List<FieldInfo>();
        // Walks up the base classes one at a time, because reflection on a derived type does not
        // return the private fields of its bases. DeclaredOnly keeps inherited fields from being
        // listed twice.
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(InstanceFields | BindingFlags.DeclaredOnly))
            {
                if (!field.Name.Contains("k__BackingField", StringComparison.Ordinal) && !field.IsInitOnly)
                {
                    fields.Add(field);
                }
            }
        }

        return fields;
    }

    /// <summary>
    /// Backed by a byte, so the enum field is one byte wide rather than the usual four.
    /// </summary>
    public enum DayTime : byte
    {
        Day,
        Night,
    }

    /// <summary>
    /// Puts a reference beside a number two structs deep, so references have to be found inside
    /// nested values too.
    /// </summary>
    public struct InnerHolder
    {
        public List<int>? Items;
        public float Weight;
    }

    public struct Holder
    {
        public int Count;
        public string? Name;
        public InnerHolder Inner;
    }

#pragma warning disable SA1401, CA1051 // fields on purpose: their layout is what is tested
    public class MixedBase
    {
        public bool BaseFlag;
        public int BaseCount;
    }

    public class Mixed : MixedBase
    {
        public byte Small;
        public bool Flag;
        public short Short;
        public long Wide;
        public double Ratio;
        public float Speed;
        public string? Label;
        public object? Asset;
        public Vec3 Offset;
        public DayTime Mode;
        public Holder Held;
        public int Untouched;
        private int _checked;

        public int Auto { get; set; }

        public int CheckedSets { get; set; }

        /// <summary>
        /// The setter has an effect beyond storing the value, so a copy that wrote _checked
        /// directly would leave CheckedSets unchanged.
        /// </summary>
        public int Checked
        {
            get => _checked;
            set
            {
                _checked = value;
                CheckedSets++;
            }
        }
    }

    /// <summary>
    /// Adds no fields, so its refusal as a target rests on the type alone and not on a different
    /// layout.
    /// </summary>
    public sealed class DerivedMixed : Mixed
    {
    }
#pragma warning restore SA1401, CA1051
}
