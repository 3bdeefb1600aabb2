/*
 * Turns particles into quads that face the viewer and writes them straight into rlgl's batch.
 * DrawParticles walks the same effects twice, once a shape; DrawParticleShape skips effects of the
 * other shape and hands each particle to Quad, which spans it along _viewRight and _viewUp. Those
 * two must already hold the current view's axes.
 */
using Hookline.Engine.Effects;
using Raylib_cs;

namespace Hookline.Engine.Raylib;

// Particles as camera-facing quads, one immediate batch per shape so each texture is bound once.
public sealed partial class SceneRenderer
{
    private const int DrawQuads = 7;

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
            // Begin waits for the first effect that has something to draw, so a shape without
            // particles costs no draw call and needs no End.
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

            _triangles += particles.Length * 2;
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
        // Both axes are half a side long and turned by the angle: size 2 at 90 degrees gives right
        // = _viewUp and up = -_viewRight.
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
        // Rlgl stores the current coordinate with each vertex, so it must be set first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
