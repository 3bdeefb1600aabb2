using Hookline.Engine.Core;

namespace Hookline.Engine.Animation;

/// <summary>
/// Turns a <see cref="RigDescription"/> into a detached tree of scene objects: a model root, one
/// object per bone at its rest position (identity rotation) and one per prop. The callbacks let a
/// rig template add what each bone needs (mesh, body, collider, joint) as it is made. Add the tree
/// to a scene with <see cref="Scene.Add"/>, or wrap it in a <see cref="Template"/>.
/// </summary>
public static class RigBuilder
{
    /// <summary>Builds the tree; the root is named <paramref name="rootName"/>, or after the rig.</summary>
    public static SceneObject Build(
        RigDescription rig,
        string? rootName = null,
        Action<SceneObject, RigBone>? eachBone = null,
        Action<SceneObject, RigProp>? eachProp = null)
    {
        var root = new SceneObject(rootName ?? LastPart(rig.Name));
        var made = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (RigBone bone in rig.Bones)
        {
            SceneObject obj = Child(bone.Parent is null ? root : made[bone.Parent], bone.Name, bone.Position, Quaternion.Identity);
            made.Add(bone.Name, obj);
            eachBone?.Invoke(obj, bone);
        }

        foreach (RigProp prop in rig.Props)
        {
            SceneObject obj = Child(made[prop.Parent], prop.Name, prop.Position, prop.Rotation);
            made.Add(prop.Name, obj);
            eachProp?.Invoke(obj, prop);
        }

        return root;
    }

    private static SceneObject Child(SceneObject parent, string name, Vec3 position, Quaternion rotation)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        parent.AddChildDuringBuild(obj);
        return obj;
    }

    private static string LastPart(string name)
    {
        int slash = name.LastIndexOf('/');
        return slash < 0 ? name : name[(slash + 1)..];
    }
}
