using System.Diagnostics;
using System.Globalization;
using Hookline.Engine.Cameras;
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Effects;
using Hookline.Engine.Input;
using Hookline.Engine.Raylib;
using Hookline.Engine.Raylib.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Bench;

/// <summary>
/// Drawing cost in one window at the game's size, four ways taking turns in blocks of 30 frames so
/// that load elsewhere on the machine falls on all alike: an empty frame (clear and present: the
/// floor), our renderer with nothing in view but the sky, the synthetic level through our renderer, and the same level drawn by a plain raylib loop
/// with the same culling: every piece in view one DrawMesh through the same lit shader and meshes.
/// The game steps between frames untimed, so all draw the same moving scene; only drawing (up to
/// and including the buffer swap) is timed. Then the look sandbox through our renderer, for its
/// frame time, and the game itself: the tenth layout played through from a recording with its UI
/// drawn over it, taking turns with empty frames. For the level and the game, the frames are then
/// drawn again with each stage's cost split out (<see cref="PassTimer"/>). Needs a display: run it
/// under xvfb-run.
/// </summary>
public static class RenderBenchmark
{
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 600;
    private const int Blocks = 20;
    private const int StageFrames = 1800;
    private const float FrameTime = 1f / 60f;

    // One watch for every block, so that the allocation count sees only the frames.
    private static readonly Stopwatch Watch = new();

    /// <summary>Runs the benchmark.</summary>
    public static void Run()
    {
        var host = new WindowHost(new WindowOptions { TargetFps = 0, VSync = false, Title = "Hookline render benchmark" });
        host.Open();
        try
        {
            MeasureLevel(host);
            MeasureLook(host);
            MeasureGame(host);
        }
        finally
        {
            host.Close();
        }
    }

    private static void MeasureLevel(WindowHost host)
    {
        var catalog = new SceneCatalog();
        catalog.Add(SyntheticLevel.Name, SyntheticLevel.Build);
        catalog.Add("bench/sky", static scene => scene.CreateObject("Camera").AddComponent<VirtualCamera>());
        using var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false));
        runtime.LoadSceneNow(SyntheticLevel.Name);

        // The same view with nothing in it: our own floor, the sky and the 3D pass's fixed costs.
        using var sky = new Runtime(catalog, new GameLog(toStandardOutput: false));
        sky.LoadSceneNow("bench/sky");
        var raw = new RawDrawing(host.Renderer!.Look);
        try
        {
            Action drawEmpty = DrawEmpty;
            Action drawOurs = () => host.Draw(runtime);
            Action drawRaw = () => raw.Draw(runtime.Scene);
            Action drawSky = () => host.Draw(sky);
            SceneRenderer renderer = host.Renderer;
            Measure(runtime, WarmupFrames, drawEmpty);
            Measure(sky, WarmupFrames, drawSky);
            Measure(runtime, WarmupFrames, drawOurs);
            Measure(runtime, WarmupFrames, drawRaw);

            double empty = 0;
            double skyOnly = 0;
            double ours = 0;
            double direct = 0;
            double allFaces = 0;
            long ourBytes = 0;
            for (int block = 0; block < Blocks; block++)
            {
                empty += Measure(runtime, MeasuredFrames / Blocks, drawEmpty) / Blocks;
                skyOnly += Measure(sky, MeasuredFrames / Blocks, drawSky) / Blocks;
                long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                ours += Measure(runtime, MeasuredFrames / Blocks, drawOurs) / Blocks;
                ourBytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                direct += Measure(runtime, MeasuredFrames / Blocks, drawRaw) / Blocks;
                allFaces += MeasureWithAllFaces(host, runtime, drawOurs) / Blocks;
            }

            Line($"frames: {MeasuredFrames} each, window {RL.GetScreenWidth()}x{RL.GetScreenHeight()}; last frame: ours {renderer.DrawCalls} draw calls, {renderer.Culled} renderers culled; raw {raw.DrawCalls} draw calls");
            Line($"render-empty-ms-per-frame: {empty:F3}");
            Line($"render-sky-ms-per-frame: {skyOnly:F3}");
            Line($"render-raw-ms-per-frame: {direct:F3}");
            Line($"render-level-ms-per-frame: {ours:F3}");
            Line($"render-bytes-per-frame: {(double)ourBytes / MeasuredFrames:0.##}");
            Line($"render-chunk-rebuilds: {renderer.ChunkRebuilds}");
            Line($"render-level-ratio-vs-sky: {ours / skyOnly:F3}");
            Line($"render-level-ratio-vs-empty: {ours / empty:F3}");
            Line($"render-level-ratio-vs-raw: {ours / direct:F3}");
            Line($"render-level-all-faces-ms-per-frame: {allFaces:F3}");
            Line($"render-level-all-faces-ratio-vs-empty: {allFaces / empty:F3}");
            CountOverdraw(host, runtime, "render-level", 1, 120);
            MeasureStages(host, runtime, "render-level-stage");
        }
        finally
        {
            raw.Unload();
        }
    }

    // The same frames with every face of the static boxes merged, hidden or not.
    private static double MeasureWithAllFaces(WindowHost host, Runtime runtime, Action draw) =>
        MeasureVariant(host, runtime, draw, static (renderer, on) => renderer.DropHiddenFaces = !on);

    // A block of frames with a variant of the renderer switched on; the frame after each switch (a
    // rebuild, say) is drawn untimed.
    private static double MeasureVariant(WindowHost host, Runtime runtime, Action draw, Action<SceneRenderer, bool> variant)
    {
        SceneRenderer renderer = host.Renderer!;
        variant(renderer, true);
        draw();
        double ms = Measure(runtime, MeasuredFrames / Blocks, draw);
        variant(renderer, false);
        draw();
        return ms;
    }

    // Overdraw of the merged static level over some of the coming frames (see OverdrawCounter), with
    // the hidden faces left out and with every face.
    private static void CountOverdraw(WindowHost host, Runtime runtime, string prefix, int every, int frames, UiFillCounter? ui = null)
    {
        using var counter = new OverdrawCounter(host.Renderer!.Look, RL.GetScreenWidth(), RL.GetScreenHeight());
        using var allFaces = new OverdrawCounter(host.Renderer!.Look, RL.GetScreenWidth(), RL.GetScreenHeight()) { DropHiddenFaces = false };
        for (int i = 0; i < frames; i++)
        {
            runtime.RunFrame(FrameTime);
            if (i % every == 0)
            {
                counter.Count(runtime.Scene);
                allFaces.Count(runtime.Scene);
                ui?.Count(runtime, RL.GetScreenWidth(), RL.GetScreenHeight());
            }
        }

        ui?.Report(prefix + "-ui", 8);

        Line($"{prefix}-static-covered: {counter.Covered:P1} of the screen over {counter.Frames} frames");
        Line($"{prefix}-static-rasterised-per-pixel: {counter.RasterisedPerOwned:F3}; every face {allFaces.RasterisedPerOwned:F3}");
        Line($"{prefix}-static-shaded-per-pixel: {counter.ShadedPerOwned:F3}; every face {allFaces.ShadedPerOwned:F3}");
    }

    private static void MeasureLook(WindowHost host)
    {
        using var runtime = new Runtime(GameScenes.Build(), new GameLog(toStandardOutput: false));
        runtime.LoadSceneNow(Sandboxes.LookSandbox.Name);
        Action drawOurs = () => host.Draw(runtime);
        Measure(runtime, WarmupFrames, drawOurs);
        double look = Measure(runtime, MeasuredFrames, drawOurs);
        Line($"render-look-ms-per-frame: {look:F3}");
        Line($"render-look-draw-calls: {host.Renderer!.DrawCalls}");
    }

    // The tenth layout played through as recorded, with the game's UI drawn over it, taking turns with
    // empty frames in blocks; then played again with its stages timed.
    private static void MeasureGame(WindowHost host)
    {
        GameReplay replay = GameReplay.Record();
        var canvas = new CanvasOverlay();
        host.Overlays.Add(canvas);
        try
        {
            using Runtime runtime = replay.Start(out ScriptedInput input);
            Action drawOurs = () => host.Draw(runtime);
            double empty = 0;
            double ours = 0;
            double worst = 0;
            double allFaces = 0;
            double layersEachFrame = 0;
            long bytes = 0;
            int allocating = 0;
            long layersBytes = 0;
            int blocks = 0;
            while (!input.IsFinished)
            {
                empty += MeasureStill(DrawEmpty);
                // The three ways take turns in a rotating order, so that none always comes first after the empty frames.
                for (int turn = 0; turn < 3; turn++)
                {
                    switch ((blocks + turn) % 3)
                    {
                        case 0:
                            // The first block loads the UI's fonts and lays out its texts: not a steady frame.
                            double block = blocks == 0 ? Measure(runtime, MeasuredFrames / Blocks, drawOurs)
                                : MeasureAllocations(runtime, MeasuredFrames / Blocks, drawOurs, ref bytes, ref allocating);
                            ours += block;
                            worst = Math.Max(worst, block);
                            break;
                        case 1:
                            allFaces += MeasureWithAllFaces(host, runtime, drawOurs);
                            break;
                        default:
                            canvas.KeepLayeredText = false;
                            long layersBefore = GC.GetAllocatedBytesForCurrentThread();
                            layersEachFrame += Measure(runtime, MeasuredFrames / Blocks, drawOurs);
                            layersBytes += GC.GetAllocatedBytesForCurrentThread() - layersBefore;
                            canvas.KeepLayeredText = true;
                            break;
                    }
                }

                blocks++;
            }

            Line($"game: layout {GameReplay.Layout} replayed, {blocks * MeasuredFrames / Blocks} frames; last frame {host.Renderer!.DrawCalls} draw calls, {host.Renderer.Culled} renderers culled");
            Line($"render-game-ms-per-frame: {ours / blocks:F3}");
            Line($"render-game-worst-block-ms-per-frame: {worst:F3}");
            Line($"render-game-empty-ms-per-frame: {empty / blocks:F3}");
            Line($"render-game-ratio-vs-empty: {ours / empty:F3}");
            Line($"render-game-bytes-per-frame (game steps included, first block left out): {(double)bytes / ((blocks - 1) * MeasuredFrames / Blocks):0.##} in {allocating} frames; text drawn layer by layer {(double)layersBytes / (blocks * MeasuredFrames / Blocks):0.##}");
            Line($"render-game-all-faces-ms-per-frame: {allFaces / blocks:F3}");
            Line($"render-game-all-faces-ratio-vs-empty: {allFaces / empty:F3}");
            Line($"render-game-text-layers-each-frame-ms-per-frame: {layersEachFrame / blocks:F3}");
            Line($"render-game-text-layers-each-frame-ratio-vs-empty: {layersEachFrame / empty:F3}");
            Line($"render-game-text-textures-drawn: {canvas.LayeredTextRenders}");

            using (Runtime counted = replay.Start(out _))
            {
                CountOverdraw(host, counted, "render-game", 10, 3 * blocks * MeasuredFrames / Blocks, new UiFillCounter());
            }

            using Runtime again = replay.Start(out _);
            MeasureStages(host, again, "render-game-stage", Math.Min(StageFrames, blocks * MeasuredFrames / Blocks));
            canvas.KeepLayeredText = false;
            using (Runtime layered = replay.Start(out _))
            {
                MeasureStages(host, layered, "render-game-text-layers-each-frame-stage", Math.Min(StageFrames, blocks * MeasuredFrames / Blocks));
            }

            canvas.KeepLayeredText = true;
        }
        finally
        {
            host.Overlays.Remove(canvas);
            canvas.Dispose();
        }
    }

    // Times frames of draw alone, with no game stepped between them.
    private static double MeasureStill(Action draw)
    {
        Stopwatch watch = Watch;
        watch.Reset();
        for (int i = 0; i < MeasuredFrames / Blocks; i++)
        {
            watch.Start();
            draw();
            watch.Stop();
        }

        return watch.Elapsed.TotalMilliseconds / (MeasuredFrames / Blocks);
    }

    // The same frames again with the driver finishing at every stage's end, for where the time goes.
    private static void MeasureStages(WindowHost host, Runtime runtime, string prefix, int frames = StageFrames)
    {
        SceneRenderer renderer = host.Renderer!;
        var timer = new PassTimer(renderer);
        renderer.Probe = timer;
        host.Overlays.Add(timer);
        try
        {
            for (int i = 0; i < frames; i++)
            {
                runtime.RunFrame(FrameTime);

                timer.FrameStarted(i % PassTimer.Marks);
                host.Draw(runtime);
                timer.FrameEnded();
            }
        }
        finally
        {
            renderer.Probe = null;
            host.Overlays.Remove(timer);
        }

        timer.Report(prefix);
    }

    private static void DrawEmpty()
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Color(214, 240, 255, 255));
        RL.EndDrawing();
    }

    /// <summary>Steps the game and times only <paramref name="draw"/>; milliseconds per frame.</summary>
    private static double Measure(Runtime runtime, int frames, Action draw)
    {
        Stopwatch watch = Watch;
        watch.Reset();
        for (int i = 0; i < frames; i++)
        {
            runtime.RunFrame(FrameTime);
            watch.Start();
            draw();
            watch.Stop();
        }

        return watch.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>As <see cref="Measure"/>, adding up the bytes allocated (game steps included) and the frames that allocated any.</summary>
    private static double MeasureAllocations(Runtime runtime, int frames, Action draw, ref long bytes, ref int allocatingFrames)
    {
        Stopwatch watch = Watch;
        watch.Reset();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            runtime.RunFrame(FrameTime);
            watch.Start();
            draw();
            watch.Stop();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += allocated;
            allocatingFrames += allocated > 0 ? 1 : 0;
        }

        return watch.Elapsed.TotalMilliseconds / frames;
    }

    private static void Line(FormattableString text) => Report.Line(text.ToString(CultureInfo.InvariantCulture));

    /// <summary>The level's geometry with plain raylib calls and nothing of ours in between but the view test.</summary>
    private sealed class RawDrawing
    {
        private const int SkyBands = 12;

        private readonly LitShader _shader = new();
        private readonly MeshLibrary _meshes = new();
        private readonly SceneLook _look;
        private Raylib_cs.Material _material;

        public unsafe RawDrawing(SceneLook look)
        {
            _look = look;
            _material = RL.LoadMaterialDefault();
            _material.Shader = _shader.Shader;
        }

        public int DrawCalls { get; private set; }

        public void Draw(Scene scene)
        {
            DrawCalls = 0;
            CameraDirector director = scene.FindSystem<CameraDirector>()!;
            Quaternion rotation = director.ViewRotation;
            Vec3 eye = director.Position;
            Vec3 forward = Vec3.Transform(Vec3.UnitZ, rotation);
            Vec3 up = Vec3.Transform(VecMath.Up, rotation);
            int width = RL.GetScreenWidth();
            int height = RL.GetScreenHeight();
            float aspect = (float)width / height;
            var view = ViewFrustum.Perspective(eye, rotation, director.FieldOfView, aspect, 0.1f, _look.FogEnd);

            RL.BeginDrawing();
            RL.ClearBackground(new Color(214, 240, 255, 255));
            for (int band = 0; band < SkyBands; band++)
            {
                int top = band * height / SkyBands;
                RL.DrawRectangleGradientV(0, top, width, ((band + 1) * height / SkyBands) - top, new Color(84, 171, 242, 255), new Color(158, 204, 245, 255));
            }

            RL.BeginMode3D(new Camera3D(eye, eye + forward, up, director.FieldOfView, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(SceneRenderer.MirroredProjection(director.FieldOfView, aspect));
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(0);
            _shader.SetFrame(eye, _look);
            DrawList list = scene.FindSystem<DrawList>()!;
            DrawMeshes(list.StaticMeshes, view);
            DrawMeshes(list.Meshes, view);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            RL.EndMode3D();
            RL.EndDrawing();
        }

        public void Unload()
        {
            _meshes.Unload();
            _shader.Unload();
        }

        private unsafe void DrawMeshes(IReadOnlyList<MeshRenderer> meshes, in ViewFrustum view)
        {
            for (int i = 0; i < meshes.Count; i++)
            {
                MeshRenderer mesh = meshes[i];
                if (!view.Intersects(mesh.WorldBounds))
                {
                    continue;
                }

                Colour c = mesh.Material?.Colour ?? Colour.White;
                Colour glow = mesh.Material?.Emissive ?? Colour.Black;
                _material.Maps[0].Color = SceneRenderer.ToColor(c);
                _shader.SetSurface(new Vec3(glow.R, glow.G, glow.B), mesh.Material?.Unlit ?? false);
                RL.DrawMesh(_meshes.For(mesh), _material, Matrix4x4.Transpose(mesh.ModelMatrix));
                DrawCalls++;
            }
        }
    }
}
