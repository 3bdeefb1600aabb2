using Hookline.Engine.Physics;
using Hookline.Engine.Raylib;

namespace Hookline.Hookline.Tests.Drawing;

public sealed class DetailTests
{
    public static TheoryData<Vec3, float> RoundSolids => new()
    {
        // A ball of radius 0.5: its box's half-extents are all 0.5 (the half-diagonal would say 0.87).
        { new Vec3(0.5f, 0.5f, 0.5f), 0.5f },
        // An upright limb 0.2 thick and 1.4 long.
        { new Vec3(0.1f, 0.7f, 0.1f), 0.1f },
        // The same limb tilted in the x-y plane: its box is wide in two axes, its roundness is the middle one.
        { new Vec3(0.5f, 0.5f, 0.1f), 0.5f },
        // A coin on its side, facing the camera: 0.3 across, 0.04 thick.
        { new Vec3(0.15f, 0.15f, 0.02f), 0.15f },
        // A flattened ball still shows its full width.
        { new Vec3(0.6f, 0.2f, 0.6f), 0.6f },
    };

    [Theory]
    [MemberData(nameof(RoundSolids))]
    public void Round_radius_is_the_middle_half_extent_of_the_world_box(Vec3 half, float expected)
    {
        var centre = new Vec3(3f, -2f, 40f);

        Assert.Equal(expected, SceneRenderer.RoundRadius(new Bounds(centre - half, centre + half)), 5);
    }

    [Theory]
    [InlineData(40f, 150f, 40f, 1f / 110f)]
    [InlineData(10f, 10f, 10f, 1e4f)]
    [InlineData(10f, 5f, 10f, 1e4f)]
    public void Fog_range_hands_the_shader_its_start_and_inverted_span_and_a_step_for_no_span(float start, float end, float expectedStart, float expectedInverse)
    {
        Vec2 range = LitShader.FogRange(new SceneLook { FogStart = start, FogEnd = end });

        Assert.Equal(expectedStart, range.X);
        Assert.Equal(expectedInverse, range.Y, 6);
    }
}
