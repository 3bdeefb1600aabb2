/*
 * Loads one scene, marks its ball to survive, switches to a second scene and checks that the
 * ball's body goes on falling in the new physics world. The catalogue's builders run when a scene
 * is loaded, so ball is set only once LoadSceneNow has built the first one.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;

namespace Hookline.Engine.Tests.Physics;

/// <summary>Bodies of objects kept across a scene load go on in the new scene's world.</summary>
public sealed class SceneLoadTests
{
    [Fact]
    public void Kept_body_lands_on_the_next_scene_floor_after_a_load()
    {
        SceneObject ball = null!;
        var catalog = new SceneCatalog();
        catalog.Add("first", scene =>
        {
            PhysicsScenes.StaticBox(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(10f, 1f, 10f));
            ball = Bodies.Dynamic(scene, "Ball", new Vec3(0f, 0.5f, 0f), "sphere");
        });
        catalog.Add("second", scene =>
            PhysicsScenes.StaticBox(scene, "Lower Floor", new Vec3(0f, -3.5f, 0f), new Vec3(10f, 1f, 10f)));
        using var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false)) { RethrowHookErrors = true };
        runtime.LoadSceneNow(0);
        ball.KeepAcrossLoads();
        PhysicsScenes.RunSteps(runtime, 20);

        runtime.LoadScene("second");
        runtime.RunFrame(PhysicsScenes.Frame);
        PhysicsScenes.RunSteps(runtime, 100);

        // The lower floor's top is at -3.5 + 0.5 = -3, and the ball comes to rest with its centre
        // half a unit above it, at -2.5.
        Assert.InRange(ball.Transform.Position.Y, -2.6f, -2.4f);
        ContactLog log = ball.GetComponent<ContactLog>()!;
        Assert.Equal("Lower Floor", log.Entries[^1].Other.Object.Name);
        Assert.Equal(VecMath.Up, log.Entries[^1].Normal);
    }
}
