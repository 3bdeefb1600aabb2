using Hookline.Engine.Core;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

/// <summary>Small physics scenes for the tests: a runtime over one code-built scene, and the pieces.</summary>
internal static class PhysicsScenes
{
    public const float Frame = 1f / 60f;

    /// <summary>A headless runtime with the scene built and live; hook errors fail the test.</summary>
    public static Runtime Start(Action<Scene> build)
    {
        var catalog = new SceneCatalog();
        catalog.Add("physics-test", build);
        var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false)) { RethrowHookErrors = true };
        runtime.LoadSceneNow(0);
        return runtime;
    }

    /// <summary>Runs frames until <paramref name="steps"/> more physics steps have been taken.</summary>
    public static void RunSteps(Runtime runtime, int steps)
    {
        long target = runtime.PhysicsStepCount + steps;
        while (runtime.PhysicsStepCount < target)
        {
            runtime.RunFrame(Frame);
        }
    }

    /// <summary>A static box: an object with a box collider and no body.</summary>
    public static SceneObject StaticBox(Scene scene, string name, Vec3 center, Vec3 size, int layer = 0)
    {
        SceneObject obj = scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = center;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    /// <summary>The capsule character: 2 tall, radius 0.5, rotation frozen, standing with its feet at <paramref name="feet"/>.</summary>
    public static SceneObject Character(Scene scene, Vec3 feet)
    {
        SceneObject obj = scene.CreateObject("Character");
        obj.Tag = "Player";
        obj.Transform.Position = feet + new Vec3(0f, 1f, 0f);
        CapsuleCollider capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        RigidBody body = obj.AddComponent<RigidBody>();
        body.Mass = 60f;
        body.FreezeRotation = true;
        obj.AddComponent<ContactLog>();
        return obj;
    }
}
