/*
 * Turns the nodes of one parsed file into value plans, checking each node against the shape of the
 * field it is meant for. ReadFields matches the keys of a mapping to scene fields and hands every
 * value to Read, which switches on the shape's kind and comes back through ReadFields or
 * ReadSequence for nested data, lists and arrays. Simple values are finished here as constants,
 * while lists, arrays and data objects stay plans until their Make is called. References leave
 * here with only a path, and are also put in the caller's list so that their targets can be set
 * before Make. The first fault ends the reading with an exception.
 */
using System.Globalization;
using System.Reflection;
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;

namespace Hookline.Engine.Content;

/// <summary>
/// Turns the YAML nodes of one file into checked values. Every fault throws one
/// <see cref="ContentException"/> at the node that is wrong.
/// </summary>
internal sealed class ValueReader(ContentLibrary library, YamlFile file)
{
    public YamlFile File { get; } = file;

    /// <summary>
    /// Reads a mapping of scene fields of <paramref name="type"/>. References to objects and
    /// components are collected into <paramref name="references"/>; without a list they are refused.
    /// </summary>
    public void ReadFields(ContentMap mapping, Type type, List<FieldPlan> into, List<ValuePlan>? references)
    {
        // Plans are appended in the order the file writes the fields. A fault part-way leaves the
        // earlier ones in the caller's list, so the list is only complete when this returns
        // normally.
        ComponentTypeInfo info = ComponentTypeInfo.For(type);
        for (int i = 0; i < mapping.Count; i++)
        {
            ContentNode keyNode = mapping.KeyAt(i);
            ContentNode valueNode = mapping.ValueAt(i);
            string name = KeyText(keyNode);
            SceneFieldInfo? field = info.FindField(name);
            if (field is null)
            {
                // Both cases are refused; IsMember only picks the message, so that a real member
                // that is not a scene field is not reported as a misspelt name.
                throw File.Fault(keyNode, IsMember(type, name)
                    ? $"{type.Name}.{name} is run-time state, not a scene field: files may not set it"
                    : $"{type.Name} has no scene field '{name}' (its scene fields: {string.Join(", ", info.SceneFields.Select(static f => f.Name).Order(StringComparer.Ordinal))})");
            }

            ValueShape shape = library.Types.ShapeOf(field.ValueType);
            // The label grows as reading goes down: a field gives "Type.field", and ReadSequence
            // adds "[2]" for its third item, so a message points at the exact value.
            into.Add(new FieldPlan(field, Read(valueNode, shape, $"{type.Name}.{name}", references)));
        }
    }

    /// <summary>Reads one value of a shape; <paramref name="label"/> names it in messages.</summary>
    public ValuePlan Read(ContentNode node, ValueShape shape, string label, List<ValuePlan>? references)
    {
        int line = YamlFile.LineOf(node);
        switch (shape.Kind)
        {
            case ShapeKind.Number:
                // The parser returns null both for text that is no number and for one out of
                // range, so 300 for a byte field ends as a wrong type. A quoted '3' is refused
                // too, since PlainText takes plain scalars only.
                return new ValuePlan.Constant(PlainText(node) is { } text ? shape.ParseNumber!(text) ?? throw WrongType(node, shape, label) : throw WrongType(node, shape, label), line);
            case ShapeKind.Bool:
                // Only the lower-case plain words count: True, yes and a quoted 'true' are all
                // refused.
                return new ValuePlan.Constant(PlainText(node) switch
                {
                    "true" => true,
                    "false" => false,
                    _ => throw WrongType(node, shape, label),
                }, line);
            case ShapeKind.Text:
                // Quoting is not required here, so a plain 12 becomes the text "12". A plain null,
                // ~ or nothing at all is refused, but the same characters in quotes are ordinary
                // text.
                return new ValuePlan.Constant(node is ContentScalar scalar && !IsNull(node) ? scalar.Value : throw WrongType(node, shape, label, IsNull(node) ? " (write '' for an empty text)" : string.Empty), line);
            case ShapeKind.Enum:
                return new ValuePlan.Constant(ReadEnum(node, shape, label), line);
            case ShapeKind.Vec2:
                {
                    float[] v = ReadFloats(node, 2, shape, label);
                    return new ValuePlan.Constant(new Vec2(v[0], v[1]), line);
                }

            case ShapeKind.Vec3:
                return new ValuePlan.Constant(ReadVec3(node, label), line);
            case ShapeKind.Vec4:
                {
                    float[] v = ReadFloats(node, 4, shape, label);
                    return new ValuePlan.Constant(new Vector4(v[0], v[1], v[2], v[3]), line);
                }

            case ShapeKind.Rotation:
                // The rotation's own shape is passed along so that a fault names what a rotation
                // expects rather than what a Vec3 does.
                return new ValuePlan.Constant(Euler.ToRotation(ReadVec3(node, label, shape)), line);
            case ShapeKind.Colour:
                return new ValuePlan.Constant(node is ContentScalar { Value: { } c } && Colour.TryParse(c, out Colour colour) ? colour : throw WrongType(node, shape, label), line);
            case ShapeKind.ObjectRef:
            case ShapeKind.TransformRef:
            case ShapeKind.ComponentRef:
                return ReadReference(node, shape, label, references);
            case ShapeKind.TemplateRef:
                return IsNull(node)
                    ? new ValuePlan.Constant(null, line)
                    : new ValuePlan.Constant(library.TemplateFor(RefName(node, "template", shape, label), this, node), line);
            case ShapeKind.AssetRef:
                return IsNull(node)
                    ? new ValuePlan.Constant(null, line)
                    : new ValuePlan.Constant(library.AssetFor(shape.Type, shape.AssetFolder!, RefName(node, "asset", shape, label), this, node), line);
            case ShapeKind.List:
            case ShapeKind.Array:
                return ReadSequence(node, shape, label, references);
            case ShapeKind.Data:
                {
                    if (node is not ContentMap mapping)
                    {
                        throw WrongType(node, shape, label);
                    }

                    var fields = new List<FieldPlan>();
                    // The same references list goes down into nested data, so a reference at any
                    // depth reaches the caller. Fields the file leaves out get no plan and keep
                    // what the type's constructor gives them.
                    ReadFields(mapping, shape.Type, fields, references);
                    return new ValuePlan.DataOf(shape.Type, [.. fields], line);
                }

            default:
                // Kinds without a case above end here, and the shape's Problem text tells the
                // reader why the value cannot be set.
                throw File.Fault(node, $"{label}: {shape.Problem}");
        }
    }

    /// <summary>Reads [x, y, z].</summary>
    public Vec3 ReadVec3(ContentNode node, string label, ValueShape? shape = null)
    {
        float[] v = ReadFloats(node, 3, shape ?? library.Types.ShapeOf(typeof(Vec3)), label);
        return new Vec3(v[0], v[1], v[2]);
    }

    /// <summary>The text of a mapping key (keys are plain names).</summary>
    public string KeyText(ContentNode key) =>
        key is ContentScalar { Value: { Length: > 0 } text } ? text : throw File.Fault(key, "a key must be a plain name");

    /// <summary>True for a plain null, ~ or empty scalar.</summary>
    public static bool IsNull(ContentNode node) =>
        node is ContentScalar { IsPlain: true } scalar && scalar.Value is "" or "~" or "null" or "Null" or "NULL";

    /// <summary>What a node holds, for messages.</summary>
    public static string Describe(ContentNode node) => node switch
    {
        _ when IsNull(node) => "null",
        ContentScalar scalar => $"'{scalar.Value}'",
        ContentList => "a list",
        ContentMap => "a mapping",
        _ => "something else",
    };

    private ContentException WrongType(ContentNode node, ValueShape shape, string label, string hint = "") =>
        File.Fault(node, $"wrong type: {label} expects {shape.Expected}, got {Describe(node)}{hint}");

    /// <summary>
    /// Gives null for quoted, empty and non-scalar nodes. A plain ~ or null still comes back as
    /// text, and it is the caller's parsing that turns it down.
    /// </summary>
    private static string? PlainText(ContentNode node) =>
        node is ContentScalar { IsPlain: true, Value: { Length: > 0 } text } ? text : null;

    private object ReadEnum(ContentNode node, ValueShape shape, string label)
    {
        if (node is not ContentScalar { Value: { Length: > 0 } text })
        {
            throw WrongType(node, shape, label);
        }

        // Empty parts are kept, so "A,,B" yields an empty name that fails the lookup below instead
        // of being skipped.
        string[] parts = text.Split(',', StringSplitOptions.TrimEntries);
        // Enum.Parse would accept a comma list for any enum and combine the values, so several
        // names are let through only for a type marked as flags.
        if (parts.Length > 1 && !shape.Type.IsDefined(typeof(FlagsAttribute)))
        {
            throw WrongType(node, shape, label);
        }

        string[] names = Enum.GetNames(shape.Type);
        foreach (string part in parts)
        {
            // Names must match exactly, including case. This also keeps out numbers such as "3",
            // which Enum.Parse alone would turn into a value even if no name stands for it.
            if (Array.IndexOf(names, part) < 0)
            {
                throw WrongType(node, shape, label);
            }
        }

        return Enum.Parse(shape.Type, string.Join(", ", parts), ignoreCase: false);
    }

    private float[] ReadFloats(ContentNode node, int count, ValueShape shape, string label)
    {
        if (node is not ContentList sequence)
        {
            throw WrongType(node, shape, label);
        }

        if (sequence.Count != count)
        {
            // The hint completes the message: two numbers for a Vec3 read "got a list of 2".
            throw WrongType(node, shape, label, $" of {sequence.Count}");
        }

        var values = new float[count];
        for (int i = 0; i < count; i++)
        {
            ContentNode element = sequence.Items[i];
            string? text = PlainText(element);
            if (text is null || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]))
            {
                throw File.Fault(element, $"wrong type: {label}[{i}] is {(text is null ? Describe(element) : $"'{text}'")}, not a number");
            }

            // TryParse succeeds for "NaN" and gives infinity for text such as 1e40, so success
            // alone does not prove a usable number.
            if (!float.IsFinite(values[i]))
            {
                throw File.Fault(element, $"{label}[{i}] is {(float.IsNaN(values[i]) ? "NaN" : "infinite (too large for a float)")}");
            }
        }

        return values;
    }

    private ValuePlan ReadSequence(ContentNode node, ValueShape shape, string label, List<ValuePlan>? references)
    {
        if (node is not ContentList sequence)
        {
            throw WrongType(node, shape, label);
        }

        var items = new ValuePlan[sequence.Count];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = Read(sequence.Items[i], shape.Element!, $"{label}[{i}]", references);
        }

        int line = YamlFile.LineOf(node);
        // The two plans need different types: an array is created from its element type, a list
        // from the whole list type.
        return shape.Kind == ShapeKind.Array
            ? new ValuePlan.ArrayOf(shape.Element!.Type, items, line)
            : new ValuePlan.ListOf(shape.Type, items, line);
    }

    /// <summary>
    /// Checks the form of a reference but not whether its path leads anywhere. The plan returned
    /// has no target yet, and its Make depends on one being set.
    /// </summary>
    private ValuePlan ReadReference(ContentNode node, ValueShape shape, string label, List<ValuePlan>? references)
    {
        int line = YamlFile.LineOf(node);
        // Tested before the references list, so a null reference is accepted even where real
        // references are refused.
        if (IsNull(node))
        {
            return new ValuePlan.Constant(null, line);
        }

        if (node is not ContentMap mapping)
        {
            throw WrongType(node, shape, label);
        }

        if (references is null)
        {
            throw File.Fault(node, $"{label}: references to objects and components belong in scene and template files, not in asset files");
        }

        bool component = shape.Kind == ShapeKind.ComponentRef;
        for (int i = 0; i < mapping.Count; i++)
        {
            ContentNode key = mapping.KeyAt(i);
            string text = KeyText(key);
            // The "component" key is valid only for component fields; on an object or transform
            // field it is an unknown key.
            if (text != "object" && !(component && text == "component"))
            {
                throw File.Fault(key, $"unknown key '{text}' in a reference (expected {(component ? "object, component" : "object")})");
            }
        }

        string path = mapping.Find("object") is ContentScalar { Value: { Length: > 0 } p }
            ? p
            : throw WrongType(node, shape, label);

        ValuePlan plan;
        if (component)
        {
            // Without a "component" key the field's own type is what gets looked for. A named type
            // may be narrower, but must be assignable to the field.
            Type componentType = shape.Type;
            if (mapping.Find("component") is { } typeNode)
            {
                string typeName = typeNode is ContentScalar { Value: { Length: > 0 } t } ? t : throw WrongType(typeNode, shape, label);
                componentType = library.Types.FindComponent(typeName, out string problem) ?? throw File.Fault(typeNode, problem);
                if (!shape.Type.IsAssignableFrom(componentType))
                {
                    throw File.Fault(typeNode, $"wrong type: {label} expects {shape.Type.Name}, and {componentType.Name} is not one");
                }
            }
            else if (!typeof(Component).IsAssignableFrom(shape.Type))
            {
                // A field typed as something other than a Component, such as an interface, does
                // not say which component is meant, so the file has to name one.
                throw File.Fault(node, $"{label} is of type {shape.Type.Name}: name the component with 'component: TYPE'");
            }

            plan = new ValuePlan.ComponentRef(path, componentType, shape.Type, line);
        }
        else
        {
            plan = new ValuePlan.ObjectRef(path, shape.Kind == ShapeKind.TransformRef, line);
        }

        // The list and the returned value hold the same plan object, so a target set through the
        // list is the one Make later sees.
        references.Add(plan);
        return plan;
    }

    private string RefName(ContentNode node, string key, ValueShape shape, string label)
    {
        // The mapping must hold exactly one entry with the expected key, as in { template: NAME };
        // an extra key is a wrong type, not ignored.
        if (node is not ContentMap { Count: 1 } mapping || mapping.Find(key) is not ContentScalar { Value: { Length: > 0 } name })
        {
            throw WrongType(node, shape, label);
        }

        return name;
    }

    private static bool IsMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Climbs the base types one at a time because reflection on a derived type does not return
        // the private members of its bases. It stops before object, whose members do not count.
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t.GetField(name, flags) is not null || t.GetProperty(name, flags) is not null)
            {
                return true;
            }
        }

        return false;
    }
}
