using Hookline.Engine.Raylib;

namespace Hookline.Hookline.Tests.Drawing;

public sealed class UnitCapsuleTests
{
    // The unit capsule is 1 wide with its caps' centres at y = 0; the shader moves each cap by the
    // stretch, then the copy is scaled: the result must be the capsule of the renderer's size.
    [Theory]
    [InlineData(0.4f, 1.4f)]
    [InlineData(1f, 3f)]
    [InlineData(0.25f, 0.3f)]
    public void Stretched_unit_capsule_is_as_wide_and_as_tall_as_the_size_with_round_caps(float diameter, float height)
    {
        (float scale, float stretch) = MeshLibrary.UnitCapsule(diameter, height);

        Assert.Equal(diameter, scale, 5);
        Assert.Equal(height * 0.5f, (0.5f + stretch) * scale, 5);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.5f, 0.2f)]
    [InlineData(0.5f, 0f)]
    public void A_capsule_no_taller_than_it_is_wide_is_a_ball(float diameter, float height)
    {
        (float scale, float stretch) = MeshLibrary.UnitCapsule(diameter, height);

        Assert.Equal(diameter, scale, 5);
        Assert.Equal(0f, stretch);
    }

    [Fact]
    public void A_capsule_of_no_width_keeps_a_finite_size()
    {
        (float scale, float stretch) = MeshLibrary.UnitCapsule(0f, 1f);

        Assert.True(scale > 0f);
        Assert.True(float.IsFinite(stretch));
        Assert.Equal(0.5f, (0.5f + stretch) * scale, 4);
    }
}
