/*
 * Checks the left and right edges that RibbonGeometry.Build writes for a line of points, given the
 * widths and the eye position. The caller owns both edge arrays and must size them to the points.
 * The tests cover a straight line, a bent one with a width per point, lines that give no usable
 * sideways direction, and arguments that must be refused.
 */
using Hookline.Engine.Core.Math;
using Hookline.Engine.Effects;

namespace Hookline.Engine.Tests.Presentation;

public sealed class RibbonGeometryTests
{
    [Fact]
    public void Straight_line_seen_from_above_gets_edges_half_a_width_to_each_side()
    {
        Vec3[] points = [new(0f, 0f, 0f), new(0f, 0f, 5f), new(0f, 0f, 10f)];
        var left = new Vec3[3];
        var right = new Vec3[3];
        // A single width serves the whole line. With the eye straight above, the edges lie flat at
        // x = ±0.2.
        RibbonGeometry.Build(points, [0.4f], new Vec3(0f, 20f, 5f), left, right);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(0.4f, Vec3.Distance(left[i], right[i]), 5);
            // Takes the absolute value, so the test leaves open which edge is on which side.
            Assert.Equal(0.2f, MathF.Abs(left[i].X), 5);
            Assert.Equal(points[i], (left[i] + right[i]) * 0.5f);
            Assert.Equal(0f, left[i].Y, 5);
        }
    }

    [Fact]
    public void Ribbon_edges_cross_both_the_line_and_the_view_direction_for_a_bent_line()
    {
        // The aim arc shape: a curve that rises and falls, seen from behind and above.
        Vec3[] points = new Vec3[11];
        for (int i = 0; i < points.Length; i++)
        {
            float t = i / 10f;
            points[i] = new Vec3(3f * t, 4f * t * (1f - t) * 2f, 12f * t);
        }

        var left = new Vec3[11];
        var right = new Vec3[11];
        var eye = new Vec3(0f, 8f, -9f);
        float[] widths = [0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f, 1.1f];
        RibbonGeometry.Build(points, widths, eye, left, right);
        // Skips both ends, because the direction is taken from the neighbours on either side.
        for (int i = 1; i < points.Length - 1; i++)
        {
            Vec3 across = Vec3.Normalize(right[i] - left[i]);
            Vec3 along = Vec3.Normalize(points[i + 1] - points[i - 1]);
            Vec3 toEye = Vec3.Normalize(eye - points[i]);
            // The looser limit allows for this neighbour-to-neighbour direction being an estimate
            // of the line's own; facing the eye is held to 1e-4.
            Assert.True(MathF.Abs(Vec3.Dot(across, along)) < 0.05f, $"point {i} not across the line");
            Assert.True(MathF.Abs(Vec3.Dot(across, toEye)) < 1e-4f, $"point {i} not facing the eye");
            Assert.Equal(widths[i], Vec3.Distance(left[i], right[i]), 4);
        }
    }

    [Theory]
    [InlineData("repeated points")]
    [InlineData("seen end-on")]
    [InlineData("single point")]
    public void Degenerate_lines_still_get_finite_edges_of_full_width(string shape)
    {
        // Repeated points give a segment of length zero, points on the z axis seen from the origin
        // run along the view direction, and a single point has no direction. Normalising a zero
        // vector in these cases would give NaN.
        Vec3[] points = shape switch
        {
            "repeated points" => [new(1f, 1f, 1f), new(1f, 1f, 1f), new(1f, 1f, 4f), new(1f, 1f, 4f)],
            "seen end-on" => [new(0f, 0f, 5f), new(0f, 0f, 10f)],
            _ => [new(2f, 0f, 0f)],
        };
        var left = new Vec3[points.Length];
        var right = new Vec3[points.Length];
        RibbonGeometry.Build(points, [0.5f], Vec3.Zero, left, right);
        for (int i = 0; i < points.Length; i++)
        {
            // A NaN or an infinity in one component carries through the sum, so one check covers
            // all six.
            Assert.True(float.IsFinite(left[i].X + left[i].Y + left[i].Z + right[i].X + right[i].Y + right[i].Z));
            Assert.Equal(0.5f, Vec3.Distance(left[i], right[i]), 4);
        }
    }

    [Fact]
    public void Edge_spans_shorter_than_the_line_are_refused()
    {
        Vec3[] points = [Vec3.Zero, Vec3.UnitZ];
        // Assert.Throws wants exactly ArgumentException; a derived type would fail. Here the left
        // array is one short, and below the widths are empty.
        Assert.Throws<ArgumentException>(() => RibbonGeometry.Build(points, [0.1f], VecMath.Up, new Vec3[1], new Vec3[2]));
        Assert.Throws<ArgumentException>(() => RibbonGeometry.Build(points, [], VecMath.Up, new Vec3[2], new Vec3[2]));
    }
}
