using Hookline.Engine.Animation;
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Engine.Physics;

namespace Hookline.Game.Tests.Support;

/// <summary>The shipped level and enemy templates, read from the repository's content folder with the
/// game's component types, and the small pieces the level tests throw at them.</summary>
public static class LevelContent
{
    private static ContentLibrary? s_library;

    public static ContentLibrary Library => s_library ??= new ContentLibrary(
        ContentLibrary.FindRoot() ?? throw new DirectoryNotFoundException("no content folder above the test's folder"),
        new ContentTypes()
            .RegisterAssembly(GameAssembly.Assembly)
            .RegisterAssetLoader(AnimationLibrary.ControllerFolder, AnimationLibrary.ControllerFor)
            .RegisterAssetLoader(AnimationLibrary.ClipFolder, AnimationLibrary.ClipFor)
            .RegisterAssetKind<Material>("materials"));

    /// <summary>A copy of <c>templates/NAME.yaml</c> in the scene.</summary>
    public static SceneObject Place(Scene scene, string template, Vec3 position) =>
        scene.Spawn(Library.LoadTemplate(template), position, Library.LoadTemplate(template).Prototype.Transform.LocalRotation);

    /// <summary>A free ball with gravity off, tagged as asked: it moves only as the test pushes it.</summary>
    public static RigidBody Ball(Scene scene, string name, string tag, Vec3 position, float radius = 0.25f)
    {
        SceneObject ball = scene.CreateObject(name);
        ball.Tag = tag;
        ball.Transform.Position = position;
        ball.AddComponent<SphereCollider>().Radius = radius;
        RigidBody body = ball.AddComponent<RigidBody>();
        body.Mass = 1f;
        body.UseGravity = false;
        return body;
    }

    /// <summary>Copies of a template's components of type <typeparamref name="T"/> below the scene's roots.</summary>
    public static List<T> All<T>(Scene scene)
        where T : Component
    {
        var found = new List<T>();
        foreach (SceneObject root in scene.Roots)
        {
            if (!root.IsDestroyed)
            {
                root.GetComponentsInChildren(found);
            }
        }

        return found;
    }
}
