using Hookline.Engine.Core.Math;
using Hookline.Engine.Effects;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Presentation;

public sealed class ViewFrustumTests
{
    // A view from the origin down +z, 60° high, twice as tall as wide (the game's portrait screen).
    private static readonly ViewFrustum Straight = ViewFrustum.Perspective(Vec3.Zero, Quaternion.Identity, 60f, 0.5f, 0.1f, 100f);

    public static TheoryData<string, Vec3, Vec3, bool> Boxes => new()
    {
        { "ahead", new Vec3(0f, 0f, 10f), new Vec3(0.5f), true },
        { "behind the eye", new Vec3(0f, 0f, -5f), new Vec3(0.5f), false },
        { "past the far plane", new Vec3(0f, 0f, 101f), new Vec3(0.5f), false },
        { "straddling the far plane", new Vec3(0f, 0f, 100.2f), new Vec3(0.5f), true },
        // At the box's far face, z 10.5, the view reaches tan(30°)·10.5 ≈ 6.06 up and down and half that sideways.
        { "beside, past the narrow side", new Vec3(3.8f, 0f, 10f), new Vec3(0.5f), false },
        { "beside, touching the side", new Vec3(3.2f, 0f, 10f), new Vec3(0.5f), true },
        { "above, inside the tall side", new Vec3(0f, 5.5f, 10f), new Vec3(0.5f), true },
        { "above the top", new Vec3(0f, 7f, 10f), new Vec3(0.5f), false },
        { "around the eye", Vec3.Zero, new Vec3(2f), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_is_kept_unless_it_lies_wholly_outside(string where, Vec3 centre, Vec3 half, bool kept)
    {
        Assert.True(Straight.Intersects(new Bounds(centre - half, centre + half)) == kept, where);
    }

    [Fact]
    public void A_turned_view_sees_what_lies_along_its_own_forward()
    {
        // Turned 90° about y, the view looks down world +x.
        var turned = ViewFrustum.Perspective(new Vec3(0f, 0f, 50f), Euler.ToRotation(new Vec3(0f, 90f, 0f)), 60f, 0.5f, 0.1f, 100f);
        Vec3 forward = Vec3.Transform(Vec3.UnitZ, Euler.ToRotation(new Vec3(0f, 90f, 0f)));
        Vec3 ahead = new Vec3(0f, 0f, 50f) + (forward * 20f);
        Assert.True(turned.Intersects(new Bounds(ahead - new Vec3(0.5f), ahead + new Vec3(0.5f))));
        Assert.False(turned.Intersects(new Bounds(new Vec3(-0.5f, -0.5f, 69.5f), new Vec3(0.5f, 0.5f, 70.5f))));
    }
}
