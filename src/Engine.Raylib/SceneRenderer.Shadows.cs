using Hookline.Engine.Effects;
using Raylib_cs;

namespace Hookline.Engine.Raylib;

// Blob shadows: the soft dot laid flat on the ground below each shadow's object, dark and blended,
// drawn before the see-through solids so that a glass piece above still tints over its shadow.
public sealed partial class SceneRenderer
{
    // Just above the ground, so the disc wins the depth test without floating visibly.
    private const float ShadowLift = 0.02f;

    private void DrawShadows(IReadOnlyList<BlobShadow> shadows)
    {
        bool begun = false;
        for (int i = 0; i < shadows.Count; i++)
        {
            BlobShadow shadow = shadows[i];
            float strength = shadow.Strength * FogClearness(Vec3.Distance(_eye, shadow.GroundPoint));
            float radius = shadow.CurrentRadius;
            if (strength <= 0.004f || radius <= 0f)
            {
                continue;
            }

            Vec3 centre = shadow.GroundPoint + (shadow.GroundNormal * ShadowLift);
            var reach = new Vec3(radius);
            if (!_view.Intersects(new Physics.Bounds(centre - reach, centre + reach)))
            {
                Culled++;
                continue;
            }

            if (!begun)
            {
                Rlgl.SetTexture(_shadowDot.Id);
                Rlgl.Begin(DrawQuads);
                begun = true;
                DrawCalls++;
            }

            // Two directions across the ground's surface, whichever way it faces.
            Vec3 n = shadow.GroundNormal;
            Vec3 across = Vec3.Normalize(Vec3.Cross(n, MathF.Abs(n.Z) < 0.9f ? Vec3.UnitZ : Vec3.UnitX)) * radius;
            Vec3 along = Vec3.Cross(across, n);
            Core.Colour tint = shadow.Tint;
            Rlgl.Color4f(tint.R, tint.G, tint.B, strength);
            Corner(centre - across - along, 0f, 1f);
            Corner(centre - across + along, 0f, 0f);
            Corner(centre + across + along, 1f, 0f);
            Corner(centre + across - along, 1f, 1f);
            _triangles += 2;
        }

        if (begun)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    // 1 up to where fog begins, 0 where it is whole: a shadow fades into the distance as the ground under it does.
    private float FogClearness(float distance)
    {
        float span = Look.FogEnd - Look.FogStart;
        float t = span > 0f ? System.Math.Clamp((distance - Look.FogStart) / span, 0f, 1f) : (distance >= Look.FogEnd ? 1f : 0f);
        return 1f - (t * t * (3f - (2f * t)));
    }
}
