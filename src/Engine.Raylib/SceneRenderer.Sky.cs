using Raylib_cs;

namespace Hookline.Engine.Raylib;

// The background, drawn after the opaque solids at the far end of the depth range, so only the
// pixels no surface covers are filled: under a software rasteriser painting the whole screen first
// and then covering most of it again costs a full screen of writes for nothing.
public sealed partial class SceneRenderer
{
    private const int SkyBands = 12;

    // Just short of the far plane: anything nearer than about 390 units hides the sky, and the
    // cleared depth (1.0) still lets the sky through.
    private const float SkyDepth = 0.99999f;

    private void DrawSky(Vec3 forward, float fieldOfView, int height)
    {
        // The sky's quads are given in clip space directly, so both matrices step aside for them.
        // (The batch draws with these two matrices as they stand when it is flushed, which is why
        // they are set outright rather than pushed.)
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 projection = Rlgl.GetMatrixProjection();
        Matrix4x4 modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();

        // The background is the same sky curve the fog uses, sampled down the screen's centre column,
        // so far surfaces dissolve into exactly the colour behind them.
        float tanHalf = MathF.Tan(fieldOfView * Core.Math.VecMath.Deg2Rad * 0.5f);
        Rlgl.Begin(DrawMode.Quads);
        for (int band = 0; band < SkyBands; band++)
        {
            int top = band * height / SkyBands;
            int bottom = (band + 1) * height / SkyBands;
            Color upper = ToColor(Look.SkyAt(Elevation(forward, tanHalf, top, height)));
            Color lower = ToColor(Look.SkyAt(Elevation(forward, tanHalf, bottom, height)));
            float topY = ClipY(top, height);
            float bottomY = ClipY(bottom, height);
            Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
            Rlgl.Vertex3f(-1f, topY, SkyDepth);
            Rlgl.Color4ub(lower.R, lower.G, lower.B, lower.A);
            Rlgl.Vertex3f(-1f, bottomY, SkyDepth);
            Rlgl.Vertex3f(1f, bottomY, SkyDepth);
            Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
            Rlgl.Vertex3f(1f, topY, SkyDepth);
        }

        Rlgl.End();
        _triangles += SkyBands * 2;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    private static float ClipY(int row, int height) => 1f - (2f * row / System.Math.Max(1, height));

    private float Elevation(Vec3 forward, float tanHalf, int row, int height)
    {
        Vec3 direction = Vec3.Normalize(forward + (_viewUp * (ClipY(row, height) * tanHalf)));
        return direction.Y;
    }
}
