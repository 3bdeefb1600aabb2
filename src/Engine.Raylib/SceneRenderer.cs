using Hookline.Engine.Cameras;
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Effects;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Engine.Raylib;

/// <summary>
/// Draws a scene's 3D view: the merged static level and every other opaque mesh renderer with the
/// lit shader, the sky gradient behind them, then see-through solids, lines and trails as camera-facing ribbons and particles as camera-facing
/// quads. The view comes from the scene's <see cref="CameraDirector"/>. The world is shown with +x on
/// the right of a camera looking down +z (raylib on its own shows it on the left), so the projection
/// mirrors x and the culled face is swapped to match. Nothing is allocated per frame once buffers have
/// grown to the scene's needs. Only create it once a window (and so a GL context) is open.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    private const float NearPlane = 0.1f;
    private const float FarPlane = 400f;
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    private readonly LitShader _shader;
    private readonly LitShader _instancedShader;
    private readonly InstanceGroups _groups = new();
    private readonly InstanceBuffer _instanceBuffer = new();
    private readonly MeshLibrary _meshes;
    private readonly StaticBatch _static = new();
    private readonly Texture2D _softDot;
    private readonly Texture2D _shadowDot;
    private Raylib_cs.Material _material;
    private Vec3 _eye;
    private Vec3 _viewRight;
    private Vec3 _viewUp;
    private float _pixelsPerUnit;
    private ViewFrustum _view;
    private ViewFrustum _litView;
    private int _triangles;

    /// <summary>Loads the shader, the primitive meshes and the particle texture.</summary>
    public unsafe SceneRenderer(SceneLook? look = null)
    {
        Look = look ?? new SceneLook();
        _shader = new LitShader(flatFaces: true);
        _instancedShader = new LitShader(instanced: true);
        _meshes = new MeshLibrary();
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        Image dot = RL.GenImageGradientRadial(64, 64, 0.15f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        _softDot = RL.LoadTextureFromImage(dot);
        RL.UnloadImage(dot);
        // Bilinear without mipmaps: particles are small on screen, and trilinear sampling costs a
        // software rasteriser dearly on large dust puffs.
        RL.SetTextureFilter(_softDot, TextureFilter.Bilinear);

        // Shadows keep a darker core than particles and fade only over their outer half.
        Image shadow = RL.GenImageGradientRadial(64, 64, 0.45f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        _shadowDot = RL.LoadTextureFromImage(shadow);
        RL.UnloadImage(shadow);
        RL.SetTextureFilter(_shadowDot, TextureFilter.Bilinear);
    }

    /// <summary>Light, sky and fog.</summary>
    public SceneLook Look { get; set; }

    /// <summary>True when the lit shader compiled; without it solids are drawn by raylib's plain shader.</summary>
    public bool ShaderCompiled => _shader.IsValid && _instancedShader.IsValid;

    /// <summary>Draw calls issued for the last frame (meshes, merged chunks and immediate batches).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Renderers left out of the last frame because they lay outside the view.</summary>
    public int Culled { get; private set; }

    /// <summary>Told as each stage of a view is submitted; null (the default) in the game.</summary>
    public IRenderPassProbe? Probe { get; set; }

    /// <summary>Static chunks rebuilt since the renderer was made.</summary>
    public int ChunkRebuilds => _static.Rebuilds;

    /// <summary>True (the default) to leave box faces of the static level that other boxes cover out of its merged meshes.</summary>
    internal bool DropHiddenFaces
    {
        get => _static.DropHiddenFaces;
        set => _static.DropHiddenFaces = value;
    }

    /// <summary>Capsule sizes built so far (each is one cached mesh).</summary>
    public int CachedCapsules => _meshes.CapsuleCount;

    /// <summary>The vertical view a scene without a live camera is shown from.</summary>
    public static (Vec3 Position, Quaternion Rotation, float FieldOfView) FallbackView =>
        (new Vec3(0f, 8f, -10f), Core.Math.Euler.ToRotation(new Vec3(30f, 0f, 0f)), 60f);

    /// <summary>Draws the scene's 3D view over the whole screen; call between the window's begin and end of drawing.</summary>
    public void Draw(Scene scene, int width, int height)
    {
        DrawCalls = 0;
        Culled = 0;
        (Vec3 position, Quaternion rotation, float fieldOfView) = ViewOf(scene);
        float aspect = height > 0 ? (float)width / height : 1f;
        _pixelsPerUnit = height * 0.5f / MathF.Tan(fieldOfView * VecMath.Deg2Rad * 0.5f);
        _view = ViewFrustum.Perspective(position, rotation, fieldOfView, aspect, NearPlane, FarPlane);
        _litView = ViewFrustum.Perspective(position, rotation, fieldOfView, aspect, NearPlane, System.Math.Min(FarPlane, Look.FogEnd));
        _eye = position;
        _viewRight = Vec3.Transform(Vec3.UnitX, rotation);
        _viewUp = Vec3.Transform(VecMath.Up, rotation);
        Vec3 forward = Vec3.Transform(Vec3.UnitZ, rotation);
        // The opaque solids and the sky cover what lies behind them outright: blending them would only
        // make a software rasteriser read every sample back. Raylib's batch is flushed before the change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();

        var camera = new Camera3D(position, position + forward, _viewUp, fieldOfView, CameraProjection.Perspective);
        RL.BeginMode3D(camera);
        Rlgl.SetMatrixProjection(MirroredProjection(fieldOfView, aspect));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFaceFront);
        _shader.SetFrame(position, Look);
        _instancedShader.SetFrame(position, Look);
        Probe?.ViewStarted();

        DrawList? list = scene.FindSystem<DrawList>();
        if (list is not null)
        {
            DrawSolids(list);
        }

        DrawSky(forward, fieldOfView, height);
        EndPass(RenderPass.Sky);
        if (list is not null)
        {
            BeginSeeThrough();
            DrawShadows(list.Shadows);
            EndPass(RenderPass.Shadows);
            DrawSeeThroughSolids(list);
            EndPass(RenderPass.SeeThrough);
            DrawLines(list.Lines);
            DrawTrails(list.Trails);
            EndPass(RenderPass.Ribbons);
            DrawParticles(list.Particles);
            EndPass(RenderPass.Particles);
            EndSeeThrough();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(CullFaceBack);
        RL.EndMode3D();
    }

    /// <summary>Frees everything the renderer loaded.</summary>
    public void Dispose()
    {
        _static.Unload();
        _meshes.Unload();
        _instanceBuffer.Unload();
        RL.UnloadTexture(_softDot);
        RL.UnloadTexture(_shadowDot);
        _shader.Unload();
        _instancedShader.Unload();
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

    // Hands a finished stage to the probe, with its batch flushed so the driver has all of it.
    private void EndPass(RenderPass pass)
    {
        if (Probe is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Probe.PassEnded(pass, _triangles);
        }

        _triangles = 0;
    }

    private static void BeginSeeThrough()
    {
        // Render state changes do not flush raylib's batch by themselves.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    private static void EndSeeThrough()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }
}
