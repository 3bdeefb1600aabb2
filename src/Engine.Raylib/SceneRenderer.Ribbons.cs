/*
 * Draws lines and trails as flat strips turned toward _eye. DrawLines and DrawTrails load one
 * ribbon's points and widths into shared buffers, then DrawRibbon has RibbonGeometry.Build fill
 * _left and _right and joins those edges with triangles. The buffers hold one ribbon at a time, so
 * each must be drawn before the next is loaded. EnsureCapacity comes before any filling, because
 * growing drops the contents.
 */
using System.Runtime.InteropServices;
using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Raylib_cs;

namespace Hookline.Engine.Raylib;

// Lines and trails as camera-facing strips; the point buffers grow to the longest one and are kept.
public sealed partial class SceneRenderer
{
    private const int DrawTriangles = 4;

    /// <summary>
    /// The five buffers share one length, which lets EnsureCapacity test only this one.
    /// </summary>
    private Vec3[] _points = new Vec3[64];
    private float[] _widths = new float[64];
    private Vec3[] _left = new Vec3[64];
    private Vec3[] _right = new Vec3[64];
    private Colour[] _colours = new Colour[64];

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
            // Copies the whole list, so its length must fit the room just made for PointCount.
            CollectionsMarshal.AsSpan(line.Points).CopyTo(_points);
            Effects.Material? material = line.Material;
            Colour colour = material?.Colour ?? Colour.White;
            if (material is not null && material.HasEmission)
            {
                // A glowing line gets a wide faint halo behind its core.
                Colour e = material.Emissive;
                // A one-entry span gives the whole line a single width. The halo of a 0.1 wide
                // line is 0.22 wide, and its alpha follows the line's own.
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
                // Width and alpha fall together: at life 0.25 a 0.4 wide trail is 0.3 wide with
                // three quarters of its alpha.
                _widths[count] = trail.Width * (1f - life);
                _colours[count] = colour.WithAlpha(colour.A * (1f - life));
                count++;
            }

            // The newest end sits on the object itself, not on the last recorded point.
            Vec3 head = trail.Transform.Position;
            // The limit is a squared distance, so a head within 0.0001 of the last point is left
            // out rather than making a segment with almost no length.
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
        // Room is checked before Begin for the whole ribbon: 5 points make 4 segments, so 24
        // vertices and 8 triangles.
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
        _triangles += (count - 1) * 2;
    }

    private static void Vertex(Vec3 p, Colour c)
    {
        Rlgl.Color4f(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void EnsureCapacity(int count)
    {
        if (_points.Length >= count)
        {
            return;
        }

        // Doubling keeps growth rare: from 64, a need of 65 gives 128, while a need of 300 gives
        // 300.
        int size = System.Math.Max(count, _points.Length * 2);
        _points = new Vec3[size];
        _widths = new float[size];
        _left = new Vec3[size];
        _right = new Vec3[size];
        _colours = new Colour[size];
    }
}
