using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Engine.Raylib;

// The background, drawn before the 3D view so every surface is laid over it.
public sealed partial class SceneRenderer
{
    private const int SkyBands = 12;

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
}
