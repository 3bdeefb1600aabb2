using Hookline.Engine.Cameras;
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Physics;

namespace Hookline.Hookline.Tests.Content;

/// <summary>Every shipped scene with a runner stands inside the catch-all backdrop, so that every aim ray hits something.</summary>
public sealed class BackdropTests
{
    public static TheoryData<string> ScenesWithARunner()
    {
        ContentLibrary library = ContentLibrary.Open(GameScenes.Types());
        var scenes = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(library.Root, "scenes"), "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (File.ReadAllText(file).Contains("characters/runner", StringComparison.Ordinal))
            {
                scenes.Add(Path.ChangeExtension(Path.GetRelativePath(Path.Combine(library.Root, "scenes"), file), null).Replace('\\', '/'));
            }
        }

        return scenes;
    }

    [Theory]
    [MemberData(nameof(ScenesWithARunner))]
    public void SceneWithARunner_HoldsTheBackdropTemplate_AndEveryAimRayFromItsCameraHitsSomething(string scene)
    {
        GameClock.TimeScale = 1f;
        ContentLibrary library = ContentLibrary.Open(GameScenes.Types());
        using var runtime = new Runtime(GameScenes.Build(library), new GameLog(toStandardOutput: false)) { RethrowHookErrors = true };
        runtime.LoadSceneNow(scene);
        runtime.RunFrames(2);

        // The scene's copy is the template's shell, face for face.
        SceneObject template = library.LoadTemplate("level/backdrop").Prototype;
        SceneObject placed = runtime.Scene.FindObject("Backdrop")!;
        Assert.Equal(6, template.Children.Count);
        Assert.Equal(template.Children.Count, placed.Children.Count);
        for (int i = 0; i < template.Children.Count; i++)
        {
            SceneObject want = template.Children[i];
            SceneObject got = placed.Children[i];
            Assert.Equal((want.Name, 8, want.Transform.Position), (got.Name, got.Layer, got.Transform.Position));
            Assert.Equal(want.GetComponent<BoxCollider>()!.Size, got.GetComponent<BoxCollider>()!.Size);
        }

        // Rays from the camera in every direction of a sphere all hit something.
        PhysicsWorld world = runtime.Scene.GetSystem<PhysicsWorld>();
        // From a camera of the scene (the rig's cameras stand close together around the runner).
        Vec3 eye = runtime.Scene.FindFirst<VirtualCamera>()!.Transform.Position;
        var random = new Random(5);
        for (int i = 0; i < 500; i++)
        {
            var direction = Vec3.Normalize(new Vec3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f));
            Assert.True(world.RayCast(eye, direction, out _), $"a ray from {eye} toward {direction} hits nothing");
        }
    }
}
