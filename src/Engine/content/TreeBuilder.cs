using System.Reflection;
using Hookline.Engine.Core;

namespace Hookline.Engine.Content;

/// <summary>
/// Makes detached object trees from checked plans: objects and components first, then field
/// values, so that references can point anywhere in the file. Nothing here runs a hook.
/// </summary>
internal static class TreeBuilder
{
    /// <summary>Builds every root; a component that throws while being made fails the whole file.</summary>
    public static List<SceneObject> Build(IReadOnlyList<ObjectPlan> roots, string file)
    {
        var built = new List<SceneObject>(roots.Count);
        var components = new List<ComponentPlan>();
        try
        {
            foreach (ObjectPlan root in roots)
            {
                built.Add(CreateObject(root, null, components, file));
            }

            foreach (ComponentPlan component in components)
            {
                SetFields(component, file);
            }

            return built;
        }
        finally
        {
            // Plans may be built again (a reloaded scene); they must not keep this build's objects alive.
            foreach (ComponentPlan component in components)
            {
                component.Built = null;
            }

            foreach (ObjectPlan root in roots)
            {
                Forget(root);
            }
        }
    }

    private static void SetFields(ComponentPlan component, string file)
    {
        foreach (FieldPlan field in component.Fields)
        {
            try
            {
                field.Field.SetValue(component.Built!, field.Value.Make());
            }
            catch (Exception e) when (e is TargetInvocationException or ArgumentException or InvalidOperationException)
            {
                Exception cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
                throw new ContentException(file, field.Value.Line, $"setting {component.Type.Name}.{field.Field.Name} failed: {cause.Message}");
            }
        }
    }

    private static void Forget(ObjectPlan plan)
    {
        plan.Built = null;
        foreach (ObjectPlan child in plan.Children)
        {
            Forget(child);
        }
    }

    private static SceneObject CreateObject(ObjectPlan plan, SceneObject? parent, List<ComponentPlan> components, string file)
    {
        if (plan.Template is not null)
        {
            return PlaceCopy(plan, parent, components);
        }

        var obj = new SceneObject(plan.Name) { Tag = plan.Tag, Layer = plan.Layer };
        obj.SetActiveSilently(plan.Active);
        obj.Transform.LocalPosition = plan.Position;
        obj.Transform.LocalRotation = plan.Rotation;
        obj.Transform.LocalScale = plan.Scale;
        parent?.AddChildDuringBuild(obj);
        plan.Built = obj;

        foreach (ComponentPlan component in plan.Components)
        {
            Component instance;
            try
            {
                instance = (Component)Activator.CreateInstance(component.Type)!;
            }
            catch (TargetInvocationException e)
            {
                throw new ContentException(file, component.Line, $"making {component.Type.Name} failed: {e.InnerException?.Message ?? e.Message}");
            }

            obj.Attach(instance);
            component.Built = instance;
            components.Add(component);
        }

        foreach (ObjectPlan child in plan.Children)
        {
            CreateObject(child, obj, components, file);
        }

        return obj;
    }

    /// <summary>A copy of the plan's template, at the plan's pose and with its field values set
    /// after every object of the file is built (so that they may refer to any of them).</summary>
    private static SceneObject PlaceCopy(ObjectPlan plan, SceneObject? parent, List<ComponentPlan> components)
    {
        SceneObject copy = ObjectCloner.Clone(plan.Template!.Prototype);
        copy.Name = plan.Name;
        Transform transform = copy.Transform;
        if ((plan.Placed & PlacedKeys.Position) != 0)
        {
            transform.LocalPosition = plan.Position;
        }

        if ((plan.Placed & PlacedKeys.Rotation) != 0)
        {
            transform.LocalRotation = plan.Rotation;
        }

        if ((plan.Placed & PlacedKeys.Scale) != 0)
        {
            transform.LocalScale = plan.Scale;
        }

        if ((plan.Placed & PlacedKeys.Active) != 0)
        {
            copy.SetActiveSilently(plan.Active);
        }

        parent?.AddChildDuringBuild(copy);
        plan.Built = copy;
        foreach (FieldOverride entry in plan.Overrides)
        {
            SceneObject owner = entry.Path.Length == 0 ? copy : copy.Find(entry.Path)!;
            foreach (Component component in owner.Components)
            {
                if (entry.Component.Type.IsInstanceOfType(component))
                {
                    entry.Component.Built = component;
                    components.Add(entry.Component);
                    break;
                }
            }
        }

        return copy;
    }
}
