/*
 * Turns one parsed content file into ObjectPlan trees in two passes. The first pass walks the
 * nodes from ReadScene or ReadTemplate through ReadObject, which calls itself for children, checks
 * keys and values, and gathers values that point at other objects in one shared list. The second
 * pass, ResolveReferences, runs once the whole tree exists, so a path may name an object written
 * further down. The first fault found ends the read with an exception. The shared list only grows,
 * so a reader is meant for a single read of its file.
 */
using Hookline.Engine.Core;

namespace Hookline.Engine.Content;

/// <summary>
/// Reads the object tree of a scene or template file into checked plans: every key, component,
/// field and value, and then every reference, which may point anywhere in the file.
/// </summary>
internal sealed class TreeReader
{
    /// <summary>
    /// Used only in fault messages. The keys really accepted are the cases of ReadObjectKey and
    /// ReadPlacementKey, so a new key has to be added to both the switch and the text.
    /// </summary>
    private const string ObjectKeys = "name, tag, layer, active, position, rotation, scale, components, children";

    private const string PlacementKeys = "template, name, position, rotation, scale, active, set";

    private readonly ValueReader _values;
    private readonly ContentLibrary _library;
    /// <summary>
    /// Filled while objects are read, by component fields, by a placement's 'set' and by kept
    /// plans; ResolveReferences then writes the targets into these same plan instances.
    /// </summary>
    private readonly List<ValuePlan> _references = [];

    public TreeReader(ContentLibrary library, YamlFile file)
    {
        _library = library;
        _values = new ValueReader(library, file);
    }

    private YamlFile File => _values.File;

    /// <summary>
    /// Reads a scene file: a mapping with the root objects under <c>objects</c>. With
    /// <paramref name="kept"/>, root objects parsed to the same node as last time keep their plans.
    /// </summary>
    public List<ObjectPlan> ReadScene(KeptObjectPlans? kept = null)
    {
        if (File.Root is not ContentMap top)
        {
            throw File.Fault(File.Root, "a scene file is a mapping with its root objects under 'objects:'");
        }

        ContentList? objects = null;
        for (int i = 0; i < top.Count; i++)
        {
            ContentNode key = top.KeyAt(i);
            ContentNode value = top.ValueAt(i);
            string name = _values.KeyText(key);
            if (name != "objects")
            {
                throw File.Fault(key, $"unknown key '{name}' in a scene file (expected objects)");
            }

            // A null value is a fault here, whereas AsList takes null as an empty list for
            // components and children.
            objects = value as ContentList ?? throw File.Fault(value, $"'objects' is a list of objects, got {ValueReader.Describe(value)}");
        }

        if (objects is null)
        {
            throw File.Fault(top, "a scene file lists its root objects under 'objects:'");
        }

        var roots = new List<ObjectPlan>(objects.Count);
        try
        {
            foreach (ContentNode node in objects.Items)
            {
                if (kept is not null && kept.TryTake(node, out ObjectPlan plan, out ValuePlan[] references))
                {
                    // The plan is unchanged, but the objects it points at may have been renamed or
                    // replaced by the edit, so its references go back in the list to be resolved
                    // against the new roots.
                    _references.AddRange(references);
                }
                else
                {
                    // Marks where this root's references begin. With 5 in the list before the read
                    // and 8 after, the root owns the range that starts at 5 and is 3 long; those
                    // of its children fall inside it too, as they are added during the same call.
                    int first = _references.Count;
                    plan = ReadObject(node, null);
                    kept?.Keep(node, plan, [.. _references.GetRange(first, _references.Count - first)]);
                }

                roots.Add(plan);
            }

            // Has to come before Commit: a file with a dangling path then ends in Discard, like
            // any other fault.
            ResolveReferences(roots);
        }
        catch
        {
            kept?.Discard();
            throw;
        }

        kept?.Commit();
        return roots;
    }

    /// <summary>Reads a template file: one object, named after the file unless it says otherwise.</summary>
    public ObjectPlan ReadTemplate(string defaultName)
    {
        ObjectPlan root = ReadObject(File.Root, defaultName);
        // The template's root is the only top-level object, so a path inside the file starts with
        // the root's own name, for example 'Crate/Lid' when the root is named Crate.
        ResolveReferences([root]);
        return root;
    }

    /// <summary>
    /// A null defaultName makes the 'name' key compulsory, unless the object is a template copy,
    /// which falls back on the name of the template's prototype.
    /// </summary>
    private ObjectPlan ReadObject(ContentNode node, string? defaultName)
    {
        if (node is not ContentMap mapping)
        {
            throw File.Fault(node, $"an object is a mapping ({ObjectKeys}), got {ValueReader.Describe(node)}");
        }

        // Looked up ahead of the key loop because it decides both the fallback name and which set
        // of keys is allowed, wherever 'template' stands in the mapping.
        Template? template = null;
        if (mapping.Find("template") is { } templateNode)
        {
            string templateName = templateNode is ContentScalar { Value: { Length: > 0 } text } && !ValueReader.IsNull(templateNode)
                ? text
                : throw File.Fault(templateNode, $"wrong type: 'template' is the name of a template file, got {ValueReader.Describe(templateNode)}");
            template = _library.TemplateFor(templateName, _values, templateNode);
            defaultName = template.Prototype.Name;
        }

        string? name = defaultName;
        if (mapping.Find("name") is { } nameNode)
        {
            name = nameNode is ContentScalar { Value: { Length: > 0 } text } && !ValueReader.IsNull(nameNode)
                ? text
                : throw File.Fault(nameNode, $"wrong type: an object's name is a text, got {ValueReader.Describe(nameNode)}");
            if (name.Contains('/', StringComparison.Ordinal))
            {
                throw File.Fault(nameNode, $"the object name '{name}' contains '/', which separates the parts of a path");
            }
        }

        if (name is null)
        {
            throw File.Fault(node, "an object needs a name");
        }

        var plan = new ObjectPlan(name, YamlFile.LineOf(node)) { Template = template };
        // Visits every key so that unknown ones are faulted; 'template' and 'name' come round
        // again here and are passed over, having been read above.
        for (int i = 0; i < mapping.Count; i++)
        {
            ContentNode key = mapping.KeyAt(i);
            ContentNode value = mapping.ValueAt(i);
            string keyText = _values.KeyText(key);
            if (template is null)
            {
                ReadObjectKey(plan, keyText, key, value);
            }
            else
            {
                ReadPlacementKey(plan, keyText, key, value);
            }
        }

        return plan;
    }

    private void ReadPlacementKey(ObjectPlan plan, string key, ContentNode keyNode, ContentNode value)
    {
        switch (key)
        {
            case "template":
                break;
            case "position":
            case "rotation":
            case "scale":
            case "active":
                ReadObjectKey(plan, key, keyNode, value);
                // TreeBuilder applies a pose or active value to the copy only if its flag is set.
                // A copy that writes just 'position' keeps the prototype's rotation, scale and
                // active state, whatever the plan's own fields hold. The last arm can only be
                // 'active', given the outer cases.
                plan.Placed |= key switch
                {
                    "position" => PlacedKeys.Position,
                    "rotation" => PlacedKeys.Rotation,
                    "scale" => PlacedKeys.Scale,
                    _ => PlacedKeys.Active,
                };
                break;
            case "name":
                break;
            case "set":
                PlacementOverrides.Read(plan, value, _values, _library.Types, _references);
                break;
            default:
                throw File.Fault(keyNode, $"unknown key '{key}' on '{plan.Name}', a copy of template '{plan.Template!.Name}' (expected {PlacementKeys})");
        }
    }

    /// <summary>
    /// Also serves the four pose and active keys of template copies, so a change to how those are
    /// read affects both kinds of object.
    /// </summary>
    private void ReadObjectKey(ObjectPlan plan, string key, ContentNode keyNode, ContentNode value)
    {
        string label = $"'{plan.Name}' {key}";
        switch (key)
        {
            case "name":
                break;
            case "tag":
                plan.Tag = value is ContentScalar { Value: { Length: > 0 } tag } && !ValueReader.IsNull(value)
                    ? tag
                    : throw File.Fault(value, $"wrong type: {label} is a text, got {ValueReader.Describe(value)}");
                break;
            case "layer":
                // The value is needed now, not at build time, so the read must give a Constant;
                // any other kind of plan would fail the cast. Both ends of the range are allowed:
                // 31 passes and 32 is a fault.
                int layer = (int)((ValuePlan.Constant)_values.Read(value, _library.Types.ShapeOf(typeof(int)), label, null)).Value!;
                plan.Layer = layer is >= 0 and <= 31 ? layer : throw File.Fault(value, $"wrong type: {label} is 0 to 31, got {layer}");
                break;
            case "active":
                plan.Active = (bool)((ValuePlan.Constant)_values.Read(value, _library.Types.ShapeOf(typeof(bool)), label, null)).Value!;
                break;
            case "position":
                plan.Position = _values.ReadVec3(value, label);
                break;
            case "rotation":
                plan.Rotation = (Quaternion)((ValuePlan.Constant)_values.Read(value, _library.Types.ShapeOf(typeof(Quaternion)), label, null)).Value!;
                break;
            case "scale":
                plan.Scale = _values.ReadVec3(value, label);
                break;
            case "components":
                // File order is kept: TreeBuilder attaches components in this order, and a
                // component reference takes the first that fits.
                foreach (ContentNode item in AsList(value, label))
                {
                    plan.Components.Add(ReadComponent(item));
                }

                break;
            case "children":
                foreach (ContentNode item in AsList(value, label))
                {
                    // No default name is passed down, so a child must have a name of its own or be
                    // a template copy.
                    plan.Children.Add(ReadObject(item, null));
                }

                break;
            default:
                throw File.Fault(keyNode, $"unknown key '{key}' on object '{plan.Name}' (expected {ObjectKeys})");
        }
    }

    private ContentNode[] AsList(ContentNode value, string label) => value switch
    {
        ContentList sequence => sequence.Items,
        _ when ValueReader.IsNull(value) => [],
        _ => throw File.Fault(value, $"wrong type: {label} is a list, got {ValueReader.Describe(value)}"),
    };

    private ComponentPlan ReadComponent(ContentNode item)
    {
        // A component is written as its type name alone, or as a one-key mapping from the type
        // name to its field values.
        ContentNode typeNode;
        ContentNode? fields = null;
        if (item is ContentScalar)
        {
            typeNode = item;
        }
        else if (item is ContentMap { Count: 1 } single)
        {
            (typeNode, fields) = (single.KeyAt(0), single.ValueAt(0));
        }
        else
        {
            throw File.Fault(item, $"a component is written as 'TYPE' or 'TYPE: {{ FIELD: VALUE }}', got {ValueReader.Describe(item)}");
        }

        string typeName = _values.KeyText(typeNode);
        Type type = _library.Types.FindComponent(typeName, out string problem) ?? throw File.Fault(typeNode, problem);
        var plan = new ComponentPlan(type, YamlFile.LineOf(typeNode));
        // A bare type name and a type with a null value both leave Fields empty, so the build sets
        // nothing on the new component.
        if (fields is ContentMap mapping)
        {
            _values.ReadFields(mapping, type, plan.Fields, _references);
        }
        else if (fields is not null && !ValueReader.IsNull(fields))
        {
            throw File.Fault(fields, $"the fields of {type.Name} are a mapping of FIELD: VALUE, got {ValueReader.Describe(fields)}");
        }

        return plan;
    }

    /// <summary>
    /// Changes the plans in place. Kinds of value other than these two pass through untouched.
    /// </summary>
    private void ResolveReferences(List<ObjectPlan> roots)
    {
        foreach (ValuePlan reference in _references)
        {
            switch (reference)
            {
                case ValuePlan.ObjectRef objectRef:
                    (objectRef.Target, objectRef.Below) = Resolve(roots, objectRef.Path, objectRef.Line);
                    break;
                case ValuePlan.ComponentRef componentRef:
                    ResolveComponent(roots, componentRef);
                    break;
            }
        }
    }

    /// <summary>
    /// On success exactly one of Target and PlacedOn is set: Target for a component planned in this
    /// file, PlacedOn with Below for one inside a template copy.
    /// </summary>
    private void ResolveComponent(List<ObjectPlan> roots, ValuePlan.ComponentRef componentRef)
    {
        (ObjectPlan target, string below) = Resolve(roots, componentRef.Path, componentRef.Line);

        // A kept plan is resolved again on every read: what the last one found must not linger.
        componentRef.Target = null;
        componentRef.PlacedOn = null;
        componentRef.Below = string.Empty;
        if (target.Template is { } template)
        {
            // A component of a placed copy is found on the copy once it is built.
            SceneObject inTemplate = below.Length == 0 ? template.Prototype : template.Prototype.Find(below)!;
            // The copy does not exist yet, so the prototype stands in for it; a missing component
            // is then reported with its line before anything is built.
            if (!PlacementOverrides.HasComponent(inTemplate, componentRef.ComponentType))
            {
                throw new ContentException(File.Name, componentRef.Line, $"dangling reference: '{componentRef.Path}' has no {componentRef.ComponentType.Name} component");
            }

            componentRef.PlacedOn = target;
            componentRef.Below = below;
            return;
        }

        // A component of a derived type also fits. If several fit, the first in file order is
        // taken, with no ambiguity fault such as object names get.
        componentRef.Target = target.Components.Find(c => componentRef.ComponentType.IsAssignableFrom(c.Type))
            ?? throw new ContentException(File.Name, componentRef.Line, $"dangling reference: '{componentRef.Path}' has no {componentRef.ComponentType.Name} component");
    }

    /// <summary>The plan a path leads to, and the rest of the path when it goes on inside a placed template copy.</summary>
    private (ObjectPlan Plan, string Below) Resolve(List<ObjectPlan> roots, string path, int line)
    {
        // An empty path, a leading or trailing '/' and a doubled one all give an empty part:
        // 'a//b' splits into 'a', '' and 'b'.
        string[] parts = path.Split('/');
        if (Array.IndexOf(parts, string.Empty) >= 0)
        {
            throw new ContentException(File.Name, line, $"malformed path '{path}': names are separated by single '/'");
        }

        IReadOnlyList<ObjectPlan> level = roots;
        ObjectPlan? current = null;
        for (int i = 0; i < parts.Length; i++)
        {
            // A copy's plan has no children of its own, so the rest of the path is looked up in
            // its template. For 'Room/Crate/Lid/Hinge' with Crate a copy, this is reached at i = 2
            // and below is 'Lid/Hinge'. A path that ends on the copy itself leaves the loop first
            // and returns an empty rest.
            if (current?.Template is { } template)
            {
                string below = string.Join('/', parts, i, parts.Length - i);
                return PlacementOverrides.FindInTemplate(template, below, out string problem) is null
                    ? throw new ContentException(File.Name, line, $"dangling reference '{path}': {problem}")
                    : (current, below);
            }

            string part = parts[i];
            ObjectPlan? match = null;
            int count = 0;
            foreach (ObjectPlan candidate in level)
            {
                if (string.Equals(candidate.Name, part, StringComparison.Ordinal))
                {
                    // Counting goes on after the first match so that duplicates are noticed.
                    // Siblings may share a name as long as no path has to pass through or end at
                    // it.
                    match ??= candidate;
                    count++;
                }
            }

            if (count != 1)
            {
                // Names the part of the path that was found: if 'Room/Door' fails at i = 1, the
                // message says 'Room'.
                string where = current is null ? "the top level" : $"'{string.Join('/', parts, 0, i)}'";
                throw new ContentException(File.Name, line, count == 0
                    ? $"dangling reference '{path}': {where} has no object named '{part}'"
                    : $"ambiguous path '{path}': {where} has {count} objects named '{part}'");
            }

            current = match!;
            level = current.Children;
        }

        return (current!, string.Empty);
    }
}
