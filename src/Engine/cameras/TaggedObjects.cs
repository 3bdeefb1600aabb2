using Hookline.Engine.Core;

namespace Hookline.Engine.Cameras;

/// <summary>Finds the first active object with a tag, depth first in scene order, without allocating:
/// how a rig or HUD spawned from a template finds the character it is about.</summary>
public static class TaggedObjects
{
    /// <summary>The first object active in the hierarchy whose tag is <paramref name="tag"/> (exact), or null.</summary>
    public static SceneObject? FirstActive(Scene? scene, string tag)
    {
        if (scene is null)
        {
            return null;
        }

        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            SceneObject? found = FirstActiveIn(roots[i], tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FirstActiveIn(SceneObject obj, string tag)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return null;
        }

        if (string.Equals(obj.Tag, tag, StringComparison.Ordinal))
        {
            return obj;
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject? found = FirstActiveIn(children[i], tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
