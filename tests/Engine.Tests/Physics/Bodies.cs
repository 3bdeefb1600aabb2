using Hookline.Engine.Core;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

/// <summary>Dynamic bodies of each collider kind for the tests, each with a <see cref="ContactLog"/>.</summary>
internal static class Bodies
{
    public static SceneObject DynamicBox(Scene scene, string name, Vec3 position) => Dynamic(scene, name, position, "box");

    /// <summary>A dynamic body of mass 1 with a box (size 1), sphere (radius 0.5) or upright capsule (radius 0.5, height 2).</summary>
    public static SceneObject Dynamic(Scene scene, string name, Vec3 position, string kind)
    {
        SceneObject obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        switch (kind)
        {
            case "box":
                obj.AddComponent<BoxCollider>();
                break;
            case "sphere":
                obj.AddComponent<SphereCollider>();
                break;
            default:
                obj.AddComponent<CapsuleCollider>();
                break;
        }

        obj.AddComponent<RigidBody>();
        obj.AddComponent<ContactLog>();
        return obj;
    }
}
