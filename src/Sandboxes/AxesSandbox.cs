using Hookline.Engine.Cameras;
using Hookline.Engine.Core;
using Hookline.Engine.Effects;

namespace Hookline.Sandboxes;

/// <summary>
/// <c>--scene sandbox/axes</c>: a camera at the origin's back looking down +z with up +y, and three
/// flat-coloured balls: red at +x, blue at −x, green at +y. In the game's world the red one must show
/// right of centre and the green one above it; a window test checks exactly that on a screenshot.
/// </summary>
public static class AxesSandbox
{
    /// <summary>The scene's name in the catalogue.</summary>
    public const string Name = "sandbox/axes";

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene)
    {
        VirtualCamera camera = scene.CreateObject("Camera").AddComponent<VirtualCamera>();
        camera.Transform.Position = new Vec3(0f, 0f, -10f);
        camera.FieldOfView = 60f;
        Ball(scene, "Plus x", new Vec3(2.2f, 0f, 0f), new Colour(1f, 0f, 0f));
        Ball(scene, "Minus x", new Vec3(-2.2f, 0f, 0f), new Colour(0f, 0f, 1f));
        Ball(scene, "Plus y", new Vec3(0f, 3f, 0f), new Colour(0f, 1f, 0f));
    }

    private static void Ball(Scene scene, string name, Vec3 at, Colour colour)
    {
        SceneObject ball = scene.CreateObject(name);
        ball.Transform.Position = at;
        MeshRenderer mesh = ball.AddComponent<MeshRenderer>();
        mesh.Shape = MeshShape.Sphere;
        mesh.Size = new Vec3(1.5f);
        mesh.Material = new Material(colour, name) { Unlit = true };
    }
}
