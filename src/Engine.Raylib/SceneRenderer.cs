using System.Runtime.InteropServices;
using Hookline.Engine.Cameras;
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Effects;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Engine.Raylib;

/// <summary>
/// Draws a scene's 3D view: the sky gradient, the merged static level, every other mesh renderer
/// with the lit shader, then lines and trails as camera-facing ribbons and particles as camera-facing
/// quads. The view comes from the scene's <see cref="CameraDirector"/>. The world is shown with +x on
/// the right of a camera looking down +z (raylib on its own shows it on the left), so the projection
/// mirrors x and the culled face is swapped to match. Nothing is allocated per frame once buffers have
/// grown to the scene's needs. Only create it once a window (and so a GL context) is open.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const float NearPlane = 0.1f;
    private const float FarPlane = 400f;
    private const int SkyBands = 12;
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;
    private const int DrawTriangles = 4;
    private const int DrawQuads = 7;

    private readonly LitShader _shader;
    private readonly MeshLibrary _meshes;
    private readonly StaticBatch _static = new();
    private readonly Texture2D _softDot;
    private Raylib_cs.Material _material;
    private Vec3[] _points = new Vec3[64];
    private float[] _widths = new float[64];
    private Vec3[] _left = new Vec3[64];
    private Vec3[] _right = new Vec3[64];
    private Colour[] _colours = new Colour[64];
    private Vec3 _eye;
    private Vec3 _viewRight;
    private Vec3 _viewUp;

    /// <summary>Loads the shader, the primitive meshes and the particle texture.</summary>
    public unsafe SceneRenderer(SceneLook? look = null)
    {
        Look = look ?? new SceneLook();
        _shader = new LitShader();
        _meshes = new MeshLibrary();
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        Image dot = RL.GenImageGradientRadial(64, 64, 0.15f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        _softDot = RL.LoadTextureFromImage(dot);
        RL.UnloadImage(dot);
        // Bilinear without mipmaps: particles are small on screen, and trilinear sampling costs a
        // software rasteriser dearly on large dust puffs.
        RL.SetTextureFilter(_softDot, TextureFilter.Bilinear);
    }

    /// <summary>Light, sky and fog.</summary>
    public SceneLook Look { get; set; }

    /// <summary>True when the lit shader compiled; without it solids are drawn by raylib's plain shader.</summary>
    public bool ShaderCompiled => _shader.IsValid;

    /// <summary>Draw calls issued for the last frame (meshes, merged chunks and immediate batches).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Capsule sizes built so far (each is one cached mesh).</summary>
    public int CachedCapsules => _meshes.CapsuleCount;

    /// <summary>The vertical view a scene without a live camera is shown from.</summary>
    public static (Vec3 Position, Quaternion Rotation, float FieldOfView) FallbackView =>
        (new Vec3(0f, 8f, -10f), Core.Math.Euler.ToRotation(new Vec3(30f, 0f, 0f)), 60f);

    /// <summary>Draws the scene's 3D view over the whole screen; call between the window's begin and end of drawing.</summary>
    public void Draw(Scene scene, int width, int height)
    {
        DrawCalls = 0;
        (Vec3 position, Quaternion rotation, float fieldOfView) = ViewOf(scene);
        _eye = position;
        _viewRight = Vec3.Transform(Vec3.UnitX, rotation);
        _viewUp = Vec3.Transform(VecMath.Up, rotation);
        Vec3 forward = Vec3.Transform(Vec3.UnitZ, rotation);
        DrawSky(forward, fieldOfView, height, width);

        var camera = new Camera3D(position, position + forward, _viewUp, fieldOfView, CameraProjection.Perspective);
        RL.BeginMode3D(camera);
        Rlgl.SetMatrixProjection(MirroredProjection(fieldOfView, height > 0 ? (float)width / height : 1f));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFaceFront);
        _shader.SetFrame(position, Look);

        DrawList? list = scene.FindSystem<DrawList>();
        if (list is not null)
        {
            DrawSolids(scene, list);
            BeginSeeThrough();
            DrawSeeThroughSolids(list);
            DrawLines(list.Lines);
            DrawTrails(list.Trails);
            DrawParticles(list.Particles);
            EndSeeThrough();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFaceBack);
        RL.EndMode3D();
    }

    /// <summary>Frees everything the renderer loaded.</summary>
    public void Dispose()
    {
        _static.Unload();
        _meshes.Unload();
        RL.UnloadTexture(_softDot);
        _shader.Unload();
    }

    /// <summary>A colour in raylib's bytes.</summary>
    public static Color ToColor(Colour c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// The OpenGL perspective projection in raylib's matrix layout with x mirrored, so that a camera's
    /// own +x axis (the world's +x for a camera looking down +z) lands on the right of the screen.
    /// </summary>
    public static Matrix4x4 MirroredProjection(float fieldOfViewDegrees, float aspect)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * Core.Math.VecMath.Deg2Rad * 0.5f);
        float a = (FarPlane + NearPlane) / (NearPlane - FarPlane);
        float b = 2f * FarPlane * NearPlane / (NearPlane - FarPlane);
        return new Matrix4x4(
            -f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, a, b,
            0f, 0f, -1f, 0f);
    }

    private static (Vec3, Quaternion, float) ViewOf(Scene scene)
    {
        CameraDirector? director = scene.FindSystem<CameraDirector>();
        if (director is not null && director.HasView)
        {
            return (director.Position, director.ViewRotation, director.FieldOfView);
        }

        return FallbackView;
    }

    private static byte ToByte(float v) => (byte)System.Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Color ToColor(Vec3 c) => new(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), (byte)255);

    private void DrawSky(Vec3 forward, float fieldOfView, int height, int width)
    {
        // The background is the same sky curve the fog uses, sampled down the screen's centre column,
        // so far surfaces dissolve into exactly the colour behind them.
        float tanHalf = MathF.Tan(fieldOfView * Core.Math.VecMath.Deg2Rad * 0.5f);
        for (int band = 0; band < SkyBands; band++)
        {
            int top = band * height / SkyBands;
            int bottom = (band + 1) * height / SkyBands;
            Color upper = ToColor(Look.SkyAt(Elevation(forward, tanHalf, top, height)));
            Color lower = ToColor(Look.SkyAt(Elevation(forward, tanHalf, bottom, height)));
            RL.DrawRectangleGradientV(0, top, width, bottom - top, upper, lower);
        }
    }

    private float Elevation(Vec3 forward, float tanHalf, int row, int height)
    {
        float ndcY = 1f - (2f * row / System.Math.Max(1, height));
        Vec3 direction = Vec3.Normalize(forward + (_viewUp * (ndcY * tanHalf)));
        return direction.Y;
    }

    private unsafe void DrawSolids(Scene scene, DrawList list)
    {
        _static.Refresh(scene, list, _meshes);
        SetMaterialColour(Colour.White);
        _shader.SetSurface(Vec3.Zero, false);
        IReadOnlyList<Mesh> chunks = _static.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            RL.DrawMesh(chunks[i], _material, Matrix4x4.Identity);
            DrawCalls++;
        }

        IReadOnlyList<MeshRenderer> meshes = list.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            MeshRenderer renderer = meshes[i];
            if (renderer.Material is null || !renderer.Material.IsTransparent)
            {
                DrawOne(renderer);
            }
        }

        IReadOnlyList<MeshRenderer> excluded = _static.Excluded;
        for (int i = 0; i < excluded.Count; i++)
        {
            if (!excluded[i].Material!.IsTransparent)
            {
                DrawOne(excluded[i]);
            }
        }
    }

    private void DrawSeeThroughSolids(DrawList list)
    {
        IReadOnlyList<MeshRenderer> meshes = list.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            if (meshes[i].Material is { IsTransparent: true })
            {
                DrawOne(meshes[i]);
            }
        }

        IReadOnlyList<MeshRenderer> excluded = _static.Excluded;
        for (int i = 0; i < excluded.Count; i++)
        {
            if (excluded[i].Material!.IsTransparent)
            {
                DrawOne(excluded[i]);
            }
        }
    }

    private void DrawOne(MeshRenderer renderer)
    {
        Effects.Material? material = renderer.Material;
        Colour colour = material?.Colour ?? Colour.White;
        Colour glow = material?.Emissive ?? Colour.Black;
        SetMaterialColour(colour);
        _shader.SetSurface(new Vec3(glow.R, glow.G, glow.B), material?.Unlit ?? false);
        RL.DrawMesh(_meshes.For(renderer), _material, Matrix4x4.Transpose(renderer.ModelMatrix));
        DrawCalls++;
    }

    private unsafe void SetMaterialColour(Colour colour) => _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(colour);

    private static void BeginSeeThrough()
    {
        // Render state changes do not flush raylib's batch by themselves.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    private static void EndSeeThrough()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawLines(IReadOnlyList<LineRenderer> lines)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            LineRenderer line = lines[i];
            int count = line.PointCount;
            if (count < 2)
            {
                continue;
            }

            EnsureCapacity(count);
            CollectionsMarshal.AsSpan(line.Points).CopyTo(_points);
            Effects.Material? material = line.Material;
            Colour colour = material?.Colour ?? Colour.White;
            if (material is not null && material.HasEmission)
            {
                // A glowing line gets a wide faint halo behind its core.
                Colour e = material.Emissive;
                _widths[0] = line.Width * 2.2f;
                DrawRibbon(count, new ReadOnlySpan<float>(_widths, 0, 1), e.WithAlpha(0.3f * colour.A), false);
            }

            _widths[0] = line.Width;
            DrawRibbon(count, new ReadOnlySpan<float>(_widths, 0, 1), colour, false);
        }
    }

    private void DrawTrails(IReadOnlyList<TrailRenderer> trails)
    {
        for (int i = 0; i < trails.Count; i++)
        {
            TrailRenderer trail = trails[i];
            int recorded = trail.PointCount;
            EnsureCapacity(recorded + 1);
            Colour colour = trail.Material?.Colour ?? Colour.White;
            int count = 0;
            for (int p = 0; p < recorded; p++)
            {
                float life = trail.GetLifeFraction(p);
                _points[count] = trail.GetPoint(p);
                _widths[count] = trail.Width * (1f - life);
                _colours[count] = colour.WithAlpha(colour.A * (1f - life));
                count++;
            }

            // The newest end sits on the object itself, not on the last recorded point.
            Vec3 head = trail.Transform.Position;
            if (count == 0 || Vec3.DistanceSquared(head, _points[count - 1]) > 1e-8f)
            {
                _points[count] = head;
                _widths[count] = trail.Width;
                _colours[count] = colour;
                count++;
            }

            if (count >= 2)
            {
                DrawRibbon(count, new ReadOnlySpan<float>(_widths, 0, count), colour, true);
            }
        }
    }

    private void DrawRibbon(int count, ReadOnlySpan<float> widths, Colour colour, bool perPointColour)
    {
        RibbonGeometry.Build(new ReadOnlySpan<Vec3>(_points, 0, count), widths, _eye, _left, _right);
        Rlgl.CheckRenderBatchLimit((count - 1) * 6);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawTriangles);
        for (int i = 0; i < count - 1; i++)
        {
            Colour a = perPointColour ? _colours[i] : colour;
            Colour b = perPointColour ? _colours[i + 1] : colour;
            Vertex(_left[i], a);
            Vertex(_right[i], a);
            Vertex(_right[i + 1], b);
            Vertex(_left[i], a);
            Vertex(_right[i + 1], b);
            Vertex(_left[i + 1], b);
        }

        Rlgl.End();
        DrawCalls++;
    }

    private static void Vertex(Vec3 p, Colour c)
    {
        Rlgl.Color4f(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawParticles(IReadOnlyList<ParticleEffect> effects)
    {
        DrawParticleShape(effects, ParticleShape.Soft, _softDot.Id);
        DrawParticleShape(effects, ParticleShape.Flake, Rlgl.GetTextureIdDefault());
        Rlgl.SetTexture(0);
    }

    private void DrawParticleShape(IReadOnlyList<ParticleEffect> effects, ParticleShape shape, uint texture)
    {
        bool begun = false;
        for (int e = 0; e < effects.Count; e++)
        {
            ParticleEffect effect = effects[e];
            if (effect.Shape != shape || effect.ParticleCount == 0)
            {
                continue;
            }

            ReadOnlySpan<Particle> particles = effect.Particles;
            if (!begun)
            {
                Rlgl.SetTexture(texture);
                Rlgl.Begin(DrawQuads);
                begun = true;
                DrawCalls++;
            }

            // Flushes (and counts as another draw) only when the batch would overflow.
            if (Rlgl.CheckRenderBatchLimit(particles.Length * 4))
            {
                DrawCalls++;
            }

            for (int i = 0; i < particles.Length; i++)
            {
                Quad(in particles[i]);
            }
        }

        if (begun)
        {
            Rlgl.End();
        }
    }

    private void Quad(in Particle p)
    {
        float half = p.Size * 0.5f;
        float radians = p.Angle * Core.Math.VecMath.Deg2Rad;
        float cos = MathF.Cos(radians) * half;
        float sin = MathF.Sin(radians) * half;
        Vec3 right = (_viewRight * cos) + (_viewUp * sin);
        Vec3 up = (_viewUp * cos) - (_viewRight * sin);
        Rlgl.Color4f(p.Colour.R, p.Colour.G, p.Colour.B, p.Colour.A);
        Corner(p.Position - right - up, 0f, 1f);
        Corner(p.Position + right - up, 1f, 1f);
        Corner(p.Position + right + up, 1f, 0f);
        Corner(p.Position - right + up, 0f, 0f);
    }

    private static void Corner(Vec3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void EnsureCapacity(int count)
    {
        if (_points.Length >= count)
        {
            return;
        }

        int size = System.Math.Max(count, _points.Length * 2);
        _points = new Vec3[size];
        _widths = new float[size];
        _left = new Vec3[size];
        _right = new Vec3[size];
        _colours = new Colour[size];
    }
}
