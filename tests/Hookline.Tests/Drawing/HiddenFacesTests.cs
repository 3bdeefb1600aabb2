using Hookline.Engine.Physics;
using Hookline.Engine.Raylib;

namespace Hookline.Hookline.Tests.Drawing;

public sealed class HiddenFacesTests
{
    private const int MinusX = 1 << 0;
    private const int PlusX = 1 << 1;
    private const int MinusY = 1 << 2;
    private const int PlusY = 1 << 3;
    private const int PlusZ = 1 << 5;


    // A floor piece 4 wide, 1 high, 10 long, its top at y = 0.
    private static readonly Bounds Floor = Box(0f, -0.5f, 5f, 4f, 1f, 10f);

    public static TheoryData<string, Bounds, int> Covers => new()
    {
        // The next floor piece of the same section, end to end: the seam's faces go.
        { "next piece end to end", Box(0f, -0.5f, 15f, 4f, 1f, 10f), PlusZ },
        { "wider and taller next piece", Box(0f, -0.5f, 15f, 6f, 3f, 10f), PlusZ },
        // A narrower next piece leaves part of the end face in sight.
        { "narrower next piece", Box(0f, -0.5f, 15f, 3f, 1f, 10f), 0 },
        // A gap, however small, is seen through.
        { "next piece a hand apart", Box(0f, -0.5f, 15.1f, 4f, 1f, 10f), 0 },
        // A block the floor runs into: the floor's end is inside it.
        { "floor end inside a block", Box(0f, 0f, 11f, 8f, 4f, 4f), PlusZ },
        // A slab the floor lies on, wider and longer: its underside goes.
        { "slab below", Box(0f, -2f, 5f, 6f, 2f, 12f), MinusY },
        // A box wholly covering the piece hides all but nothing of itself sharing its faces.
        { "the same box", Floor, 0 },
        { "a box around it", Box(0f, -0.5f, 5f, 5f, 2f, 11f), 0b11_1111 },
        { "a wall standing on the floor", Box(0f, 2f, 5f, 1f, 4f, 1f), 0 },
        { "a tall box beside it", Box(-2.5f, 0f, 5f, 1f, 4f, 12f), MinusX },
        { "a post at its side, shorter than the floor", Box(2.5f, -0.5f, 5f, 1f, 1f, 2f), 0 },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_face_goes_only_where_another_box_covers_it_whole_from_outside(string what, Bounds other, int expected)
    {
        Assert.True(expected == HiddenFaces.CoveredBy(Floor, other), $"{what}: {HiddenFaces.CoveredBy(Floor, other):b6}, expected {expected:b6}");
    }

    [Fact]
    public void A_face_goes_when_one_solid_covers_it_not_when_only_several_together_do()
    {
        Bounds wall = Box(0f, 2f, 5f, 1f, 4f, 1f);
        Bounds besideWall = Box(1f, 2f, 5f, 1f, 4f, 1f);
        Bounds lowerHalfBehind = Box(0f, 1f, 6f, 1f, 2f, 1f);
        Bounds upperHalfBehind = Box(0f, 3f, 6f, 1f, 2f, 1f);

        Assert.Equal(MinusY | PlusX, HiddenFaces.Of(wall, [Floor, wall, besideWall, lowerHalfBehind, upperHalfBehind]));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(90f, 0f, 0f, true)]
    [InlineData(0f, 180f, 90f, true)]
    [InlineData(0f, 30f, 0f, false)]
    [InlineData(0.5f, 0f, 0f, false)]
    public void Only_boxes_turned_by_quarter_turns_count_as_axis_aligned(float pitch, float yaw, float roll, bool aligned)
    {
        Quaternion turn = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f);
        Matrix4x4 model = Matrix4x4.CreateScale(4f, 1f, -10f) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(3f, 2f, 1f);

        Assert.Equal(aligned, HiddenFaces.IsAxisAligned(model));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, PlusX)]
    [InlineData(-0.9f, 0.1f, 0f, MinusX)]
    [InlineData(0f, 1f, 0f, PlusY)]
    [InlineData(0f, 0f, 2f, PlusZ)]
    public void A_normal_names_the_face_it_points_out_of(float x, float y, float z, int face)
    {
        Assert.Equal(face, 1 << HiddenFaces.FaceOf(new Vec3(x, y, z)));
    }

    private static Bounds Box(float x, float y, float z, float width, float height, float length)
    {
        var half = new Vec3(width, height, length) * 0.5f;
        var centre = new Vec3(x, y, z);
        return new Bounds(centre - half, centre + half);
    }
}
