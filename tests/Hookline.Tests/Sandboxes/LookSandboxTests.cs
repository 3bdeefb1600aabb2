/*
 * Runs the look sandbox for 13 simulated seconds and gathers, frame by frame, which cameras went
 * live and the peaks of view angle, roll and particle count. The peaks are checked after the loop,
 * together with the lines, trail and meshes in the final draw list.
 */
using Hookline.Engine.Cameras;
using Hookline.Engine.Core;
using Hookline.Engine.Effects;

namespace Hookline.Hookline.Tests.Sandboxes;

public sealed class LookSandboxTests
{
    [Fact]
    public void Look_sandbox_runs_headless_giving_each_camera_a_turn_with_every_effect_alive()
    {
        using var runtime = new Runtime(GameScenes.Build(), new GameLog(toStandardOutput: false)) { RethrowHookErrors = true };
        // The global prefix is needed because inside this namespace a plain Hookline means the
        // nested Hookline.Hookline.
        runtime.LoadSceneNow(global::Hookline.Sandboxes.LookSandbox.Name);
        CameraDirector director = runtime.Scene.GetSystem<CameraDirector>();
        var live = new HashSet<string>();
        float widest = 0f;
        float mostRoll = 0f;
        int mostParticles = 0;
        // 13 * 60 = 780 frames, long enough for all three cameras to have their turn.
        for (int frame = 0; frame < 13 * 60; frame++)
        {
            runtime.RunFrame(1f / 60f);
            live.Add(director.Live!.Object.Name);
            widest = System.Math.Max(widest, director.FieldOfView);
            mostRoll = System.Math.Max(mostRoll, MathF.Abs(director.Roll));
            // The count is summed over the effects in each frame and only the peak is kept, since
            // bursts come and go.
            int particles = 0;
            foreach (ParticleEffect effect in runtime.Scene.GetSystem<DrawList>().Particles)
            {
                particles += effect.ParticleCount;
            }

            mostParticles = System.Math.Max(mostParticles, particles);
        }

        // A set has no fixed order, so the names are sorted before the comparison.
        Assert.Equal(["Centre camera", "Look camera", "Start camera"], live.Order());
        Assert.InRange(widest, 60f, 65f);
        Assert.InRange(mostRoll, 4f, 5f);
        DrawList list = runtime.Scene.GetSystem<DrawList>();
        Assert.Equal(3, list.Lines.Count);
        Assert.All(list.Lines, line => Assert.True(line.PointCount >= 2));
        Assert.True(list.Trails[0].PointCount > 10);
        Assert.True(mostParticles > 100, $"at most {mostParticles} particles were alive");
        Assert.True(list.StaticMeshes.Count > 20);
    }
}
