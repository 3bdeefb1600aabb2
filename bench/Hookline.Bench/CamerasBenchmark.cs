using System.Diagnostics;
using System.Globalization;
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Engine.Ui;
using Hookline.Game.Camera;

namespace Hookline.Bench;

/// <summary>
/// The shipped camera rig and HUD over a runner stand-in running along a course of ground pieces,
/// with a follower, the plane ahead of it and a spinning icon: every 90 frames the director goes through an aim
/// (look camera), a throw (centre camera, wide lens, roll) and a landing, so blends, lens easing,
/// the line-of-sight checks and the progress bar all run. Prints microseconds per frame (the whole
/// headless frame) and bytes allocated per steady frame.
/// </summary>
public static class CamerasBenchmark
{
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 12000;
    private const int Cycle = 90;
    private const float Dt = 1f / 60f;

    /// <summary>Runs the benchmark.</summary>
    public static void Run()
    {
        ContentLibrary content = ContentLibrary.Open(GameScenes.Types());
        Template rig = content.LoadTemplate("camera/rig");
        Template hud = content.LoadTemplate("ui/hud");
        SceneObject runner = null!;
        var catalog = new SceneCatalog();
        catalog.Add("bench/cameras", scene =>
        {
            for (int piece = 0; piece < 40; piece++)
            {
                SceneObject ground = scene.CreateObject($"Ground {piece}");
                ground.Transform.Position = new Vec3(piece % 3 == 0 ? 1.5f : 0f, -0.5f, piece * 12f);
                ground.AddComponent<BoxCollider>().Size = new Vec3(4f, 1f, 10f);
            }

            runner = scene.CreateObject("Runner");
            runner.Tag = "Player";
            runner.Layer = 2;
            scene.CreateObject("Shadow").AddComponent<Follower>()._target = runner.Transform;
            scene.CreateObject("Plane").AddComponent<RaycastPlaneDistance>()._playerPos = runner.Transform;
        });

        using var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false));
        runtime.LoadSceneNow(0);
        CamRotator director = runtime.Scene.Spawn(rig, Vec3.Zero, Quaternion.Identity).GetComponent<CamRotator>()!;
        SceneObject hudObject = runtime.Scene.Spawn(hud, Vec3.Zero, Quaternion.Identity);
        hudObject.GetComponentInChildren<SliderProgress>()!.ShowSlider();
        SceneObject rays = runtime.Scene.CreateObject("Rays", hudObject);
        rays.AddComponent<UiIcon>().Shape = UiIconShape.Rays;
        rays.AddComponent<UIRotate>();
        director.StartCamOff();

        void Frame(int i)
        {
            int phase = i % Cycle;
            switch (phase)
            {
                case 0:
                    director.ToLookAt();
                    break;
                case 30:
                    director.ToCentre();
                    break;
                case 54:
                    director.FOV_On();
                    break;
                case 60:
                    director.SetDutch((i / Cycle % 2 == 0) ? -1 : 1);
                    break;
                case 84:
                    director.FOV_Off();
                    break;
            }

            // Round the course, so the run never leaves the pieces.
            runner.Transform.Position = new Vec3(0f, 0f, i * 0.1f % 470f);
            runtime.RunFrame(Dt);
        }

        for (int i = 0; i < WarmupFrames; i++)
        {
            Frame(i);
        }

        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            Frame(WarmupFrames + i);
        }

        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Report.Line($"frames: {MeasuredFrames}, cameras: 3, total: {watch.Elapsed.TotalMilliseconds:F1} ms");
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"cameras-us-per-frame: {watch.Elapsed.TotalMicroseconds / MeasuredFrames:F2}"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"cameras-bytes-per-frame: {(double)bytes / MeasuredFrames:0.##}"));
    }
}
