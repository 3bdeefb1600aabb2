using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Hookline.Engine.Cameras;
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Effects;
using Hookline.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Bench;

/// <summary>
/// The look sandbox drawn 600 frames through our renderer and the same geometry drawn 600 frames
/// with raw raylib calls in the same window, taking turns in blocks of 30 frames: one DrawMesh per
/// solid (the static level too) through the same lit shader and meshes, and the same ribbon and
/// particle triangles through rlgl. The game steps between frames untimed, so both draw the same moving scene; only drawing (up to and
/// including the buffer swap) is timed. Needs a display: run it under xvfb-run.
/// </summary>
public static class RenderBenchmark
{
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 600;
    private const int Blocks = 20;

    // One watch for every block, so that the allocation count sees only the frames.
    private static readonly Stopwatch Watch = new();
    private const float FrameTime = 1f / 60f;

    /// <summary>Runs the benchmark.</summary>
    public static void Run()
    {
        var host = new WindowHost(new WindowOptions { TargetFps = 0, VSync = false, Title = "Hookline render benchmark" });
        host.Open();
        try
        {
            using var runtime = new Runtime(GameScenes.Build(), new GameLog(toStandardOutput: false));
            runtime.LoadSceneNow(Sandboxes.LookSandbox.Name);
            var raw = new RawDrawing(host.Renderer!.Look);
            try
            {
                Action drawOurs = () => host.Draw(runtime);
                Action drawRaw = () => raw.Draw(runtime.Scene);
                Measure(runtime, WarmupFrames, drawOurs);
                Measure(runtime, WarmupFrames, drawRaw);

                // The two take turns in short blocks, so that load elsewhere on the machine falls on both alike.
                double ours = 0;
                double direct = 0;
                long ourBytes = 0;
                for (int block = 0; block < Blocks; block++)
                {
                    long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                    ours += Measure(runtime, MeasuredFrames / Blocks, drawOurs) / Blocks;
                    ourBytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                    direct += Measure(runtime, MeasuredFrames / Blocks, drawRaw) / Blocks;
                }

                int drawCalls = host.Renderer.DrawCalls;

                Report.Line(string.Create(CultureInfo.InvariantCulture, $"frames: {MeasuredFrames} each, window {RL.GetScreenWidth()}x{RL.GetScreenHeight()}, raw draw calls per frame: {raw.DrawCalls}"));
                Report.Line(string.Create(CultureInfo.InvariantCulture, $"render-raw-ms-per-frame: {direct:F3}"));
                Report.Line(string.Create(CultureInfo.InvariantCulture, $"render-bytes-per-frame: {(double)ourBytes / MeasuredFrames:0.##}"));
                Report.Line(string.Create(CultureInfo.InvariantCulture, $"render-ms-per-frame: {ours:F3}"));
                Report.Line(string.Create(CultureInfo.InvariantCulture, $"render-ratio-ours-vs-raw: {ours / direct:F3}"));
                Report.Line(string.Create(CultureInfo.InvariantCulture, $"render-draw-calls: {drawCalls}"));
            }
            finally
            {
                raw.Unload();
            }
        }
        finally
        {
            host.Close();
        }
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

    /// <summary>The sandbox's geometry with plain raylib calls and nothing of ours in between.</summary>
    private sealed class RawDrawing
    {
        private readonly LitShader _shader = new();
        private readonly MeshLibrary _meshes = new();
        private readonly SceneLook _look;
        private readonly Texture2D _dot;
        private Raylib_cs.Material _material;
        private readonly Vec3[] _left = new Vec3[512];
        private readonly Vec3[] _right = new Vec3[512];
        private readonly Vec3[] _points = new Vec3[512];
        private readonly float[] _widths = new float[512];

        public unsafe RawDrawing(SceneLook look)
        {
            _look = look;
            _material = RL.LoadMaterialDefault();
            _material.Shader = _shader.Shader;
            Image image = RL.GenImageGradientRadial(64, 64, 0.15f, Color.White, new Color(255, 255, 255, 0));
            _dot = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
        }

        public int DrawCalls { get; private set; }

        public unsafe void Draw(Scene scene)
        {
            DrawCalls = 0;
            CameraDirector director = scene.FindSystem<CameraDirector>()!;
            Quaternion rotation = director.ViewRotation;
            Vec3 eye = director.Position;
            Vec3 forward = Vec3.Transform(Vec3.UnitZ, rotation);
            Vec3 up = Vec3.Transform(VecMath.Up, rotation);
            Vec3 right = Vec3.Transform(Vec3.UnitX, rotation);
            int width = RL.GetScreenWidth();
            int height = RL.GetScreenHeight();

            RL.BeginDrawing();
            RL.ClearBackground(Color.SkyBlue);
            RL.DrawRectangleGradientV(0, 0, width, height, new Color(84, 171, 242, 255), new Color(158, 204, 245, 255));
            RL.BeginMode3D(new Camera3D(eye, eye + forward, up, director.FieldOfView, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(SceneRenderer.MirroredProjection(director.FieldOfView, (float)width / height));
            Rlgl.SetCullFace(0);
            _shader.SetFrame(eye, _look);

            DrawList list = scene.FindSystem<DrawList>()!;
            DrawMeshes(list.StaticMeshes);
            DrawMeshes(list.Meshes);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            for (int i = 0; i < list.Lines.Count; i++)
            {
                LineRenderer line = list.Lines[i];
                CollectionsMarshal.AsSpan(line.Points).CopyTo(_points);
                _widths[0] = line.Width;
                Ribbon(line.PointCount, 1, line.Material?.Colour ?? Colour.White, eye);
            }

            for (int i = 0; i < list.Trails.Count; i++)
            {
                TrailRenderer trail = list.Trails[i];
                for (int p = 0; p < trail.PointCount; p++)
                {
                    _points[p] = trail.GetPoint(p);
                    _widths[p] = trail.Width * (1f - trail.GetLifeFraction(p));
                }

                Ribbon(trail.PointCount, trail.PointCount, trail.Material?.Colour ?? Colour.White, eye);
            }

            for (int e = 0; e < list.Particles.Count; e++)
            {
                ParticleEffect effect = list.Particles[e];
                Rlgl.SetTexture(effect.Shape == ParticleShape.Soft ? _dot.Id : Rlgl.GetTextureIdDefault());
                Rlgl.Begin(7);
                foreach (ref readonly Particle p in effect.Particles)
                {
                    Vec3 r = right * (p.Size * 0.5f);
                    Vec3 u = up * (p.Size * 0.5f);
                    Rlgl.Color4f(p.Colour.R, p.Colour.G, p.Colour.B, p.Colour.A);
                    Corner(p.Position - r - u, 0f, 1f);
                    Corner(p.Position + r - u, 1f, 1f);
                    Corner(p.Position + r + u, 1f, 0f);
                    Corner(p.Position - r + u, 0f, 0f);
                }

                Rlgl.End();
                DrawCalls++;
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(1);
            RL.EndMode3D();
            RL.EndDrawing();
        }

        public void Unload()
        {
            _meshes.Unload();
            RL.UnloadTexture(_dot);
            _shader.Unload();
        }

        private unsafe void DrawMeshes(IReadOnlyList<MeshRenderer> meshes)
        {
            for (int i = 0; i < meshes.Count; i++)
            {
                MeshRenderer mesh = meshes[i];
                Colour c = mesh.Material?.Colour ?? Colour.White;
                Colour glow = mesh.Material?.Emissive ?? Colour.Black;
                _material.Maps[0].Color = SceneRenderer.ToColor(c);
                _shader.SetSurface(new Vec3(glow.R, glow.G, glow.B), mesh.Material?.Unlit ?? false);
                RL.DrawMesh(_meshes.For(mesh), _material, Matrix4x4.Transpose(mesh.ModelMatrix));
                DrawCalls++;
            }
        }

        private void Ribbon(int count, int widthCount, Colour colour, Vec3 eye)
        {
            if (count < 2)
            {
                return;
            }

            RibbonGeometry.Build(_points.AsSpan(0, count), _widths.AsSpan(0, widthCount), eye, _left, _right);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(4);
            Rlgl.Color4f(colour.R, colour.G, colour.B, colour.A);
            for (int i = 0; i < count - 1; i++)
            {
                V(_left[i]);
                V(_right[i]);
                V(_right[i + 1]);
                V(_left[i]);
                V(_right[i + 1]);
                V(_left[i + 1]);
            }

            Rlgl.End();
            DrawCalls++;
        }

        private static void V(Vec3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

        private static void Corner(Vec3 p, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }
}
