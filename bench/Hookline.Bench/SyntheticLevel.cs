using Hookline.Engine.Cameras;
using Hookline.Engine.Core;
using Hookline.Engine.Effects;

namespace Hookline.Bench;

/// <summary>
/// A level-sized scene built in code for the drawing and loading benchmarks until real layouts land:
/// 600 static boxes along +z over about 450 units (ground pieces with their undersides, side posts,
/// rails), 20 standing capsule figures, 60 spheres that bob and sway, and a camera that rides over
/// the middle of the level behind and above a moving point, as the game's centre camera does.
/// </summary>
public static class SyntheticLevel
{
    /// <summary>How far the level runs along +z.</summary>
    public const float Length = 450f;

    private const int Pieces = 150;
    private const int Posts = 300;

    /// <summary>The scene's name in a catalogue.</summary>
    public const string Name = "bench/level";

    /// <summary>Builds the level into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        Material[] grounds = [Flat("#6ED3B4"), Flat("#A98BF0"), Flat("#FF8FA3"), Flat("#FFD166")];
        Material under = Flat("#5A6B8C");
        Material post = Flat("#CFE3FF");
        float step = Length / Pieces;
        for (int i = 0; i < Pieces; i++)
        {
            float z = i * step;
            float x = MathF.Sin(i * 0.7f) * 1.5f;
            float y = MathF.Sin(i * 0.23f) * 2f;
            Box(scene, new Vec3(x, y, z), new Vec3(4f, 1f, step * 0.8f), grounds[i % grounds.Length]).Tag = "Ground";
            Box(scene, new Vec3(x, y - 1.1f, z), new Vec3(3.2f, 1.2f, step * 0.7f), under);
        }

        for (int i = 0; i < Posts; i++)
        {
            float z = (i / 2) * (Length / (Posts / 2));
            float x = i % 2 == 0 ? -6f : 6f;
            Box(scene, new Vec3(x, -3f + (i % 5 * 0.4f), z), new Vec3(0.9f, 6f, 0.9f), post);
        }

        Material body = Flat("#F0455A");
        Material head = Flat("#FFD6D6");
        for (int i = 0; i < 20; i++)
        {
            SceneObject figure = scene.CreateObject($"Figure {i}");
            figure.Transform.Position = new Vec3(i % 2 == 0 ? -1f : 1f, 1.25f, 10f + (i * Length / 20f));
            Mesh(figure, MeshShape.Capsule, new Vec3(0.8f, 1.5f, 0.8f), i % 2 == 0 ? body : head);
        }

        Material bullet = new(new Colour(1f, 0.78f, 0.24f), "bullet") { Emissive = new Colour(0.28f, 0.18f, 0f) };
        for (int i = 0; i < 60; i++)
        {
            SceneObject sphere = scene.CreateObject($"Sphere {i}");
            sphere.Transform.Position = new Vec3((i % 3) - 1f, 2f, 5f + (i * Length / 60f));
            Mesh(sphere, MeshShape.Sphere, new Vec3(0.5f), bullet);
            sphere.AddComponent<Bobber>().Phase = i * 0.37f;
        }

        SceneObject rider = scene.CreateObject("Rider");
        rider.Transform.Position = new Vec3(0f, 1f, Length * 0.3f);
        rider.AddComponent<Rider>();
        VirtualCamera camera = scene.CreateObject("Camera").AddComponent<VirtualCamera>();
        camera.FieldOfView = 55f;
        camera.Follow = rider;
        camera.FollowOffset = new Vec3(0f, 8.5f, -9.5f);
        SceneObject ahead = scene.CreateObject("Ahead", rider);
        ahead.Transform.LocalPosition = new Vec3(0f, 1.5f, 13f);
        camera.LookAt = ahead;
    }

    private static Material Flat(string hex) => new(Colour.TryParse(hex, out Colour c) ? c : Colour.White, hex);

    private static SceneObject Box(Scene scene, Vec3 centre, Vec3 size, Material material)
    {
        SceneObject box = scene.CreateObject("Piece");
        box.Transform.Position = centre;
        Mesh(box, MeshShape.Box, size, material).Static = true;
        return box;
    }

    private static MeshRenderer Mesh(SceneObject obj, MeshShape shape, Vec3 size, Material material)
    {
        MeshRenderer mesh = obj.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Size = size;
        mesh.Material = material;
        return mesh;
    }
}
