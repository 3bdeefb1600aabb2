/*
 * Steps whole game frames, physics and animation together with nothing drawn, and totals their
 * time and allocations in three successive states of the same rigs. Run loads the two templates
 * once from the folder ContentRoot finds, then gives each round its own catalogue and runtime.
 * Within a round the order matters: the rigs are measured animated, switched to ragdolls, measured
 * falling, left to settle, and measured again. Measure returns raw totals for a block of frames,
 * which Run sums over the counted rounds and turns into per-frame figures only when printing.
 */
using System.Diagnostics;
using System.Globalization;
using Hookline.Engine.Animation;
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Engine.Physics;

namespace Hookline.Bench;

/// <summary>
/// Four rigs from the shipped templates (two runners, two enemies) on a floor: first animated on
/// their kinematic, jointed bones, then dropped as ragdolls and measured while they fall and tumble
/// and, four seconds later, while they lie. Prints microseconds and bytes allocated per frame for
/// each phase. Every round is a new scene, so the bytes of the fall include the physics world's pair
/// tables and the library's contact pools growing to size.
/// </summary>
public static class RagdollBenchmark
{
    private const int Rigs = 4;
    private const int Rounds = 20;
    private const int AnimatedFrames = 120;
    private const int FallingFrames = 120;
    /// <summary>
    /// Used twice a round: 240 untimed frames, four seconds at 60 steps a second, let the rigs
    /// settle, then 240 more are measured.
    /// </summary>
    private const int LyingFrames = 240;
    /// <summary>
    /// A fixed step keeps the simulated time per phase the same on a fast or slow machine; 120
    /// frames are two seconds of play.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>Runs the benchmark.</summary>
    public static void Run()
    {
        var content = new ContentLibrary(
            ContentRoot(),
            new ContentTypes()
                .RegisterAssembly(Game.GameAssembly.Assembly)
                .RegisterAssetLoader(AnimationLibrary.ControllerFolder, AnimationLibrary.ControllerFor)
                .RegisterAssetKind<Material>("materials"));
        Template runner = content.LoadTemplate("rigs/runner");
        Template enemy = content.LoadTemplate("rigs/enemy");

        double animatedTicks = 0;
        double fallingTicks = 0;
        long animatedBytes = 0;
        long fallingBytes = 0;
        double lyingTicks = 0;
        long lyingBytes = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // Filled by the scene's build callback below, so its entries are null until the scene
            // has been loaded.
            var rigs = new SceneObject[Rigs];
            var catalog = new SceneCatalog();
            catalog.Add("bench/ragdoll", scene =>
            {
                SceneObject floor = scene.CreateObject("Floor");
                // The box is 1 thick, so centring it at -0.5 puts its top at height 0.
                floor.Transform.Position = new Vec3(0f, -0.5f, 0f);
                floor.AddComponent<BoxCollider>().Size = new Vec3(30f, 1f, 30f);
                for (int i = 0; i < Rigs; i++)
                {
                    // Even indices are runners and odd ones enemies, at x = -3, -1, 1 and 3: two
                    // apart and centred on the floor.
                    rigs[i] = scene.Spawn(i % 2 == 0 ? runner : enemy, new Vec3((i * 2f) - 3f, 1.5f, 0f), Quaternion.Identity);
                    rigs[i].GetComponent<Animator>()!.SetInteger("state", 1);
                }
            });

            // Disposed at the end of each round, before the next round builds its own runtime.
            using var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false));
            runtime.LoadSceneNow(0);
            runtime.RunFrames(10, Dt);

            // The first round warms everything up and is not counted.
            bool counted = round > 0;
            (double ticks, long bytes) = Measure(runtime, AnimatedFrames);
            if (counted)
            {
                animatedTicks += ticks;
                animatedBytes += bytes;
            }

            foreach (SceneObject rig in rigs)
            {
                // The animator goes off before the drop, so that it no longer poses bones the
                // physics is to move. Both calls run outside Measure, so the falling figures hold
                // only frames.
                rig.GetComponent<Animator>()!.Enabled = false;
                RagdollBones.Drop(rig, impulse: new Vec3(0f, 0f, 0.5f));
            }

            (ticks, bytes) = Measure(runtime, FallingFrames);
            if (counted)
            {
                fallingTicks += ticks;
                fallingBytes += bytes;
            }

            // Long after the fall, when the pair tables have grown and the bodies sleep.
            runtime.RunFrames(LyingFrames, Dt);
            (ticks, bytes) = Measure(runtime, LyingFrames);
            if (counted)
            {
                lyingTicks += ticks;
                lyingBytes += bytes;
            }
        }

        // Counts rounds, not frames: 19 after the warm-up. Multiplied by a phase's length it gives
        // the divisor, 19 * 120 = 2280 for the animated phase.
        double frames = Rounds - 1;
        Report.Line($"rigs: {Rigs}, bones per rig: {HumanoidBones.All.Count}, rounds: {Rounds - 1}");
        // Ticks per frame over the ticks in a second give seconds, and 1e6 makes them
        // microseconds: 10,000 ticks at a frequency of 10,000,000 are 1000 us.
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"ragdoll-animated-us-per-frame: {animatedTicks / (frames * AnimatedFrames) / Stopwatch.Frequency * 1e6:F1}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"ragdoll-animated-bytes-per-frame: {(double)animatedBytes / (frames * AnimatedFrames):0.##}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"ragdoll-falling-us-per-frame: {fallingTicks / (frames * FallingFrames) / Stopwatch.Frequency * 1e6:F1}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"ragdoll-falling-bytes-per-frame: {(double)fallingBytes / (frames * FallingFrames):0.##}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"ragdoll-lying-us-per-frame: {lyingTicks / (frames * LyingFrames) / Stopwatch.Frequency * 1e6:F1}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"ragdoll-lying-bytes-per-frame: {(double)lyingBytes / (frames * LyingFrames):0.##}"));
    }

    private static (double Ticks, long Bytes) Measure(Runtime runtime, int frames)
    {
        // Covers only what this thread allocates. The clock starts after this reading and stops
        // before the last one, so reading the counter is not timed.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            runtime.RunFrame(Dt);
        }

        long ticks = Stopwatch.GetTimestamp() - start;
        return (ticks, GC.GetAllocatedBytesForCurrentThread() - bytesBefore);
    }

    private static string ContentRoot()
    {
        // Climbs from the program's own folder towards the drive's root, where Parent is null and
        // the loop ends. The nearest match wins.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            // Asking for the templates folder inside passes over a folder that merely happens to
            // be called content.
            if (Directory.Exists(Path.Combine(candidate, ContentLibrary.TemplatesFolder)))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException($"no content folder with templates above {AppContext.BaseDirectory}");
    }
}
