using Hookline.Engine.Cameras;
using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Bench;

/// <summary>
/// How much of the merged static level a frame rasterises for nothing. The chunks in view are drawn
/// from the scene's camera, merged as the renderer merges them, into a target of the window's size
/// with a shader that adds one to a pixel per fragment: once with no depth test (every fragment the
/// rasteriser makes and depth-tests) and once with the renderer's nearest-first order and depth
/// test (the fragments that get shaded). Both are given per pixel the level ends up owning; 1.0 is
/// no overdraw at all. Samples are counted per pixel, without multisampling, which scales all alike.
/// </summary>
internal sealed class OverdrawCounter : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0 / 255.0, 0.0, 0.0, 1.0); }
        """;

    private readonly StaticBatch _batch = new();
    private readonly MeshLibrary _meshes = new();
    private readonly Shader _shader;
    private readonly RenderTexture2D _target;
    private readonly SceneLook _look;
    private Raylib_cs.Material _material;
    private long _rasterised;
    private long _shaded;
    private long _owned;
    private long _pixels;
    private int _frames;

    public unsafe OverdrawCounter(SceneLook look, int width, int height)
    {
        _look = look;
        _shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        _target = RL.LoadRenderTexture(width, height);
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>
    /// True to merge with faces that lie against or inside another static box left out (the
    /// renderer's own way); false to merge every face.
    /// </summary>
    public bool DropHiddenFaces
    {
        get => _batch.DropHiddenFaces;
        set => _batch.DropHiddenFaces = value;
    }

    /// <summary>Fragments rasterised per pixel the level owns, over the frames counted.</summary>
    public double RasterisedPerOwned => _owned == 0 ? 0 : (double)_rasterised / _owned;

    /// <summary>Fragments shaded (passing the depth test) per pixel the level owns.</summary>
    public double ShadedPerOwned => _owned == 0 ? 0 : (double)_shaded / _owned;

    /// <summary>The share of the screen the level covers.</summary>
    public double Covered => _pixels == 0 ? 0 : (double)_owned / _pixels;

    /// <summary>Frames counted so far.</summary>
    public int Frames => _frames;

    /// <summary>Starts the counts afresh.</summary>
    public void Reset()
    {
        _rasterised = 0;
        _shaded = 0;
        _owned = 0;
        _pixels = 0;
        _frames = 0;
    }

    /// <summary>Adds the scene's current view to the counts; call outside the window's drawing.</summary>
    public void Count(Scene scene)
    {
        DrawList? list = scene.FindSystem<DrawList>();
        CameraDirector? director = scene.FindSystem<CameraDirector>();
        if (list is null || director is null || !director.HasView)
        {
            return;
        }

        _batch.Refresh(list, _meshes);
        (long rasterised, long owned) = Draw(list, director, depthTest: false);
        (long shaded, _) = Draw(list, director, depthTest: true);
        _rasterised += rasterised;
        _shaded += shaded;
        _owned += owned;
        _pixels += (long)_target.Texture.Width * _target.Texture.Height;
        _frames++;
    }

    public void Dispose()
    {
        _batch.Unload();
        _meshes.Unload();
        RL.UnloadRenderTexture(_target);
        RL.UnloadShader(_shader);
    }

    private unsafe (long Fragments, long Pixels) Draw(DrawList list, CameraDirector director, bool depthTest)
    {
        int width = _target.Texture.Width;
        int height = _target.Texture.Height;
        float aspect = (float)width / height;
        Vec3 eye = director.Position;
        Quaternion rotation = director.ViewRotation;
        var view = ViewFrustum.Perspective(eye, rotation, director.FieldOfView, aspect, 0.1f, Math.Min(400f, _look.FogEnd));
        Vec3 forward = Vec3.Transform(Vec3.UnitZ, rotation);
        Vec3 up = Vec3.Transform(Engine.Core.Math.VecMath.Up, rotation);

        RL.BeginTextureMode(_target);
        RL.ClearBackground(new Color(0, 0, 0, 0));
        RL.BeginMode3D(new Camera3D(eye, eye + forward, up, director.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(SceneRenderer.MirroredProjection(director.FieldOfView, aspect));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
        if (!depthTest)
        {
            Rlgl.DisableDepthTest();
        }

        RL.BeginBlendMode(BlendMode.Additive);
        int[] order = NearestChunks(list, view, eye);
        foreach (int chunk in order)
        {
            IReadOnlyList<Mesh> merged = _batch.MeshesOf(chunk);
            for (int m = 0; m < merged.Count; m++)
            {
                RL.DrawMesh(merged[m], _material, Matrix4x4.Identity);
            }
        }

        RL.EndBlendMode();
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(1);
        RL.EndMode3D();
        RL.EndTextureMode();

        Image image = RL.LoadImageFromTexture(_target.Texture);
        byte* pixels = (byte*)image.Data;
        long fragments = 0;
        long owned = 0;
        for (int i = 0; i < width * height; i++)
        {
            byte count = pixels[i * 4];
            fragments += count;
            owned += count > 0 ? 1 : 0;
        }

        RL.UnloadImage(image);
        return (fragments, owned);
    }

    // The renderer's own choice and order: chunks whose box meets the view, nearest box first.
    private int[] NearestChunks(DrawList list, in ViewFrustum view, Vec3 eye)
    {
        var visible = new List<(float Distance, int Index)>();
        IReadOnlyList<StaticChunk> chunks = list.StaticChunks;
        for (int i = 0; i < _batch.Count; i++)
        {
            Engine.Physics.Bounds bounds = chunks[i].Bounds;
            if (view.Intersects(bounds))
            {
                visible.Add((Vec3.DistanceSquared(Vec3.Clamp(eye, bounds.Min, bounds.Max), eye), i));
            }
        }

        visible.Sort();
        int[] order = new int[visible.Count];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = visible[i].Index;
        }

        return order;
    }
}
