using Hookline.Engine.Core;

namespace Hookline.Engine.Content;

/// <summary>
/// The field values a placed copy of a template gives its components
/// (<c>set: { COMPONENT: { ... }, PATH/COMPONENT: { ... } }</c>), and finding objects and components
/// inside a template by path.
/// </summary>
internal static class PlacementOverrides
{
    /// <summary>Reads the <c>set</c> mapping of a placed copy into <see cref="ObjectPlan.Overrides"/>.</summary>
    public static void Read(ObjectPlan plan, ContentNode value, ValueReader values, ContentTypes types, List<ValuePlan> references)
    {
        // set: { COMPONENT: { FIELD: VALUE }, PATH/COMPONENT: { ... } }, the path going down from the copy's root.
        if (value is not ContentMap overrides)
        {
            throw values.File.Fault(value, $"wrong type: 'set' is a mapping of COMPONENT or PATH/COMPONENT to field values, got {ValueReader.Describe(value)}");
        }

        Template template = plan.Template!;
        for (int i = 0; i < overrides.Count; i++)
        {
            ContentNode keyNode = overrides.KeyAt(i);
            ContentNode fields = overrides.ValueAt(i);
            string key = values.KeyText(keyNode);
            int slash = key.LastIndexOf('/');
            string path = slash < 0 ? string.Empty : key[..slash];
            string typeName = key[(slash + 1)..];
            SceneObject target = FindInTemplate(template, path, out string missing) ?? throw values.File.Fault(keyNode, missing);
            Type type = types.FindComponent(typeName, out string problem) ?? throw values.File.Fault(keyNode, problem);
            if (!HasComponent(target, type))
            {
                string where = path.Length == 0 ? "its root" : $"'{path}'";
                throw values.File.Fault(keyNode, $"template '{template.Name}' has no {type.Name} on {where} to set");
            }

            if (fields is not ContentMap mapping)
            {
                throw values.File.Fault(fields, $"the fields of {type.Name} are a mapping of FIELD: VALUE, got {ValueReader.Describe(fields)}");
            }

            var component = new ComponentPlan(type, YamlFile.LineOf(keyNode));
            values.ReadFields(mapping, type, component.Fields, references);
            plan.Overrides.Add(new FieldOverride(path, component));
        }
    }

    /// <summary>The object of a template's prototype at a path below its root, which must name exactly one object.</summary>
    public static SceneObject? FindInTemplate(Template template, string path, out string problem)
    {
        problem = string.Empty;
        SceneObject current = template.Prototype;
        if (path.Length == 0)
        {
            return current;
        }

        foreach (string part in path.Split('/'))
        {
            SceneObject? match = null;
            int count = 0;
            foreach (SceneObject child in current.Children)
            {
                if (string.Equals(child.Name, part, StringComparison.Ordinal))
                {
                    match ??= child;
                    count++;
                }
            }

            if (count != 1)
            {
                problem = count == 0
                    ? $"template '{template.Name}' has no object '{path}' ('{current.Name}' has no child named '{part}')"
                    : $"ambiguous path '{path}' in template '{template.Name}': '{current.Name}' has {count} children named '{part}'";
                return null;
            }

            current = match!;
        }

        return current;
    }

    /// <summary>True when the object carries a component of the type (or one derived from it).</summary>
    public static bool HasComponent(SceneObject obj, Type type)
    {
        foreach (Component component in obj.Components)
        {
            if (type.IsInstanceOfType(component))
            {
                return true;
            }
        }

        return false;
    }
}
