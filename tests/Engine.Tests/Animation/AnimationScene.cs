using Hookline.Engine.Animation;
using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Animation;

/// <summary>Builds small animated scenes for the animation tests and finds the game's content folder.</summary>
internal static class AnimationScene
{
    /// <summary>A runtime playing <paramref name="controller"/> on the object <paramref name="build"/> makes.</summary>
    public static (Runtime Runtime, Animator Animator) Start(Func<SceneObject> build, AnimatorController controller, GameLog? log = null)
    {
        GameClock.TimeScale = 1f;
        Animator? animator = null;
        var catalog = new SceneCatalog();
        catalog.Add("test/animation", scene =>
        {
            SceneObject model = build();
            scene.Add(model);
            animator = model.AddComponent<Animator>();
            animator.Controller = controller;
        });
        var runtime = new Runtime(catalog, log ?? new GameLog(toStandardOutput: false)) { RethrowHookErrors = true };
        runtime.LoadSceneNow(0);
        return (runtime, animator!);
    }

    /// <summary>"model" with "hips" below it and "arm" below that, all at rest.</summary>
    public static SceneObject SmallRig()
    {
        var model = new SceneObject("model");
        var hips = new SceneObject("hips");
        var arm = new SceneObject("arm");
        hips.Transform.LocalPosition = new Vec3(0f, 1f, 0f);
        arm.Transform.LocalPosition = new Vec3(0.2f, 0.3f, 0f);
        Attach(model, hips);
        Attach(hips, arm);
        return model;
    }

    /// <summary>A one-key clip: the arm pitched by <paramref name="armPitch"/>, the hips at that height.</summary>
    public static AnimationClip Pose(string name, float armPitch, float hipsHeight) => new(
        name,
        [
            AnimationTrack.Rotations("arm", (0f, new Vec3(armPitch, 0f, 0f))),
            AnimationTrack.Positions("hips", (0f, new Vec3(0f, hipsHeight, 0f))),
        ],
        length: 1f);

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * (180f / MathF.PI);
    }

    /// <summary>The repository's content folder, found above the test's output folder.</summary>
    public static string ContentRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, AnimationLibrary.ControllerFolder)))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException($"no content folder with animators above {AppContext.BaseDirectory}");
    }

    private static void Attach(SceneObject parent, SceneObject child) => parent.AddChildDuringBuild(child);
}
