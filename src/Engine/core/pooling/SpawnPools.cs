using System.Collections;
using System.Runtime.CompilerServices;

namespace Hookline.Engine.Core.Pooling;

/// <summary>
/// The runtime's pools of template copies. Spawning takes a waiting copy of the template when there
/// is one; destroying a spawned copy resets it and puts it back, so that once a scene has spawned what
/// it spawns the copies go round without allocating. Loading a scene fills the pools of every template
/// the scene's components refer to, and of the templates those refer to in turn. Pools outlive scene
/// loads and last as long as their template does.
/// </summary>
internal sealed class SpawnPools
{
    /// <summary>Copies a pool holds ready after a scene load.</summary>
    public const int WarmCopies = 2;

    private readonly ConditionalWeakTable<Template, TemplatePool> _pools = [];
    private readonly List<SceneObject> _returning = new(64);

    /// <summary>The pool of <paramref name="template"/>, made the first time it is asked for.</summary>
    public TemplatePool For(Template template)
    {
        if (!_pools.TryGetValue(template, out TemplatePool? pool))
        {
            // A template whose copies cannot be reset (the pool's refusal says why) is copied afresh:
            // correct, only not free of allocation.
            pool = new TemplatePool(template);
            _pools.Add(template, pool);
        }

        return pool;
    }

    /// <summary>Destroyed copies not yet taken back.</summary>
    public List<SceneObject> Returning => _returning;

    /// <summary>A destroyed copy comes back at the end of the frame's destructions, once nothing more can happen to it.</summary>
    public void Released(SceneObject copy) => _returning.Add(copy);

    /// <summary>Resets and stores the copies destroyed since the last call.</summary>
    public void TakeBackReleased()
    {
        for (int i = 0; i < _returning.Count; i++)
        {
            SceneObject copy = _returning[i];
            copy.Pool?.Return(copy);
        }

        _returning.Clear();
    }

    /// <summary>Fills the pools of the templates <paramref name="scene"/> can spawn.</summary>
    public void WarmFor(Scene scene, int copies = WarmCopies)
    {
        var seen = new HashSet<Template>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<SceneObject>();
        foreach (SceneObject root in scene.Roots)
        {
            pending.Push(root);
        }

        while (pending.Count > 0)
        {
            SceneObject node = pending.Pop();
            foreach (SceneObject child in node.Children)
            {
                pending.Push(child);
            }

            foreach (Component component in node.Components)
            {
                foreach (SceneFieldInfo field in ComponentTypeInfo.For(component.GetType()).SceneFields)
                {
                    if (!typeof(Template).IsAssignableFrom(field.ValueType) && !typeof(IEnumerable).IsAssignableFrom(field.ValueType))
                    {
                        continue;
                    }

                    foreach (Template template in TemplatesIn(field.GetValue(component)))
                    {
                        if (seen.Add(template))
                        {
                            For(template).Fill(copies);
                            pending.Push(template.Prototype);
                        }
                    }
                }
            }
        }
    }

    private static IEnumerable<Template> TemplatesIn(object? value)
    {
        if (value is Template template)
        {
            yield return template;
        }
        else if (value is IEnumerable items and not string)
        {
            foreach (object? item in items)
            {
                if (item is Template listed)
                {
                    yield return listed;
                }
            }
        }
    }
}
