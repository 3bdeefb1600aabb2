/*
 * Drives one headless scene of animated rigs and prints the time and allocation of its frames. Run
 * loads two rigs and two controllers from the folder ContentRoot finds, and registers a scene
 * whose builder fills the animators array. Loading that scene has to come before the first Step,
 * which reads the array. Step then sets state values and runs one frame, first for the warm-up and
 * then for the measured frames.
 */
using System.Diagnostics;
using System.Globalization;
using Hookline.Engine.Animation;
using Hookline.Engine.Core;

namespace Hookline.Bench;

/// <summary>
/// Twelve animated humanoids (six runners, six enemies) stepped headless, each changing state now and
/// then so that cross-fades are part of the measure. Prints nanoseconds per rig-frame and bytes
/// allocated per steady frame.
/// </summary>
public static class AnimationBenchmark
{
    private const int Rigs = 12;
    private const int WarmupFrames = 1200;
    private const int MeasuredFrames = 12000;

    /// <summary>Runs the benchmark.</summary>
    public static void Run()
    {
        var library = new AnimationLibrary(ContentRoot());
        RigDescription runnerRig = library.LoadRig("runner");
        RigDescription enemyRig = library.LoadRig("enemy");
        AnimatorController runner = library.LoadController("runner");
        AnimatorController enemy = library.LoadController("enemy");
        var animators = new Animator[Rigs];

        var catalog = new SceneCatalog();
        catalog.Add("bench/animation", scene =>
        {
            for (int i = 0; i < Rigs; i++)
            {
                // Even indexes become runners and odd ones enemies, which splits the twelve
                // evenly; rigs of a kind share one description and one controller.
                bool isEnemy = i % 2 == 1;
                SceneObject model = RigBuilder.Build(isEnemy ? enemyRig : runnerRig, $"rig {i}");
                model.Transform.LocalPosition = new Vec3(i * 1.5f, 0f, 0f);
                scene.Add(model);
                animators[i] = model.AddComponent<Animator>();
                animators[i].Controller = isEnemy ? enemy : runner;
            }
        });

        using var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false));
        runtime.LoadSceneNow(0);
        const float dt = 1f / 60f;
        for (int frame = 0; frame < WarmupFrames; frame++)
        {
            Step(runtime, animators, frame, dt);
        }

        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        // Frame numbers restart at 0, but the warm-up's 1,200 frames are a multiple of 60, so the
        // rigs keep their rhythm of changes.
        for (int frame = 0; frame < MeasuredFrames; frame++)
        {
            Step(runtime, animators, frame, dt);
        }

        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        // The divisor is 12,000 * 12 = 144,000 rig-frames; the time includes everything Step and
        // RunFrame do, not just the animators.
        double nsPerRigFrame = watch.Elapsed.TotalNanoseconds / ((double)MeasuredFrames * Rigs);
        double bytesPerFrame = (double)bytes / MeasuredFrames;
        Report.Line($"frames: {MeasuredFrames}, rigs: {Rigs}, bones per rig: {runnerRig.Bones.Count}, total: {watch.Elapsed.TotalMilliseconds:F1} ms");
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"animation-ns-per-rig-frame: {nsPerRigFrame:F1}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"animation-bytes-per-frame: {bytesPerFrame:0.##}"));
    }

    // Every rig changes state once a second, each at its own moment, through all of its values.
    private static void Step(Runtime runtime, Animator[] animators, int frame, float dt)
    {
        for (int i = 0; i < animators.Length; i++)
        {
            // Rig 0 changes at frames 0 and 60, rig 1 at 55 and 115, rig 11 at 5 and 65. With
            // twelve rigs five frames apart, no two change in the same frame; a thirteenth would
            // coincide with rig 0.
            if ((frame + (i * 5)) % 60 == 0)
            {
                int states = animators[i].Controller!.Choices.Count;
                // The value stays between 0 and states - 1 and goes up by one at each change,
                // wrapping at the end. With three states, rig 1 gets 1 at frame 55, 2 at 115 and 0
                // at 175. A controller needs at least one choice, or the remainder divides by
                // zero.
                animators[i].SetInteger("state", ((frame / 60) + i) % states);
            }
        }

        runtime.RunFrame(dt);
    }

    private static string ContentRoot()
    {
        // Climbs from the folder of the running program towards the drive's root, where Parent is
        // null and the loop ends.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            // Looks for the controller folder inside, so a folder that is merely named content is
            // passed over and the climb goes on.
            if (Directory.Exists(Path.Combine(candidate, AnimationLibrary.ControllerFolder)))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException($"no content folder with animators above {AppContext.BaseDirectory}");
    }
}
