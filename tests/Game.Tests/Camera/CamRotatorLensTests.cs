/*
 * Checks how the director eases the lenses of the centre and look cameras. The goal for the field
 * of view is 65 while isFOV is set and 55 otherwise; the goal for the roll follows _camDutchValue.
 * A frame moves a lens by a Lerp whose factor is a rate times the frame time: 2 for widening and
 * for roll, 4 for narrowing. The tests set the flags directly or raise the channels that set them,
 * then compare a single step or the value settled after some hundred frames.
 */
using Hookline.Engine.Core.Math;
using Hookline.Game.Player;
using Hookline.Game.Rope;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Camera;

/// <summary>The two gameplay lenses: field of view and roll eased every frame after the director's
/// flags, the look camera always starting from the centre camera's new value.</summary>
public sealed class CamRotatorLensTests
{
    private const float Dt = CameraRigScene.FrameTime;

    [Fact]
    public void FirstFrame_EasesBothLensesTowardTheNarrowView_TheLookCameraFromTheCentreCamerasNewValue()
    {
        using var scene = new CameraRigScene();

        scene.Frames();

        // With Dt at 1/60, the centre camera goes from 60 to about 59.67 and the look camera one
        // step further, to about 59.36. The whole number that ends the assertions below is a count
        // of decimal places.
        float centreField = VecMath.Lerp(60f, 55f, Dt * 4f);
        float centreRoll = VecMath.Lerp(3f, 0f, Dt * 2f);
        Assert.Equal(centreField, scene.Centre.FieldOfView, 5);
        Assert.Equal(VecMath.Lerp(centreField, 55f, Dt * 4f), scene.Look.FieldOfView, 5);
        Assert.Equal(centreRoll, scene.Centre.Roll, 5);
        Assert.Equal(VecMath.Lerp(centreRoll, 0f, Dt * 2f), scene.Look.Roll, 5);
        Assert.Equal(50f, scene.Start.FieldOfView);
    }

    [Fact]
    public void Flight_WidensAtRateTwo_AndLandingNarrowsAtRateFour()
    {
        using var scene = new CameraRigScene();
        // Each frame closes a fixed share of the remaining gap, so the lens nears 55 without a set
        // end time; 240 frames bring it there to three decimals.
        scene.Frames(240);
        Assert.Equal(55f, scene.Centre.FieldOfView, 3);

        ChannelRaise.Raise(typeof(PersMover), "WindShow");
        scene.Frames();
        float wide = VecMath.Lerp(55f, 65f, Dt * 2f);
        Assert.Equal(wide, scene.Centre.FieldOfView, 3);
        Assert.Equal(VecMath.Lerp(wide, 65f, Dt * 2f), scene.Look.FieldOfView, 3);

        scene.Frames(240);
        Assert.Equal(65f, scene.Centre.FieldOfView, 2);

        ChannelRaise.Raise(typeof(PersMover), "DestroyRope");
        // The lens is near 65 but not on it, so the expected step starts from the value read here.
        float before = scene.Centre.FieldOfView;
        scene.Frames();
        Assert.Equal(VecMath.Lerp(before, 55f, Dt * 4f), scene.Centre.FieldOfView, 4);
    }

    /// <summary>
    /// The roll has the opposite sign to the side: side 1 settles at -5.
    /// </summary>
    [Theory]
    [InlineData(-1, 5f)]
    [InlineData(1, -5f)]
    [InlineData(0, 0f)]
    public void SideDutch_RollsBothCamerasTowardItsSide(int side, float roll)
    {
        using var scene = new CameraRigScene();
        ChannelRaise.Raise(typeof(Aim2), "SideDutch", side);
        Assert.Equal(side, scene.Director._camDutchValue);

        scene.Frames(300);

        Assert.Equal(roll, scene.Centre.Roll, 2);
        Assert.Equal(roll, scene.Look.Roll, 2);
    }

    [Fact]
    public void DutchValueOutsideTheTable_LeavesBothRollsAsTheyAre_WhileTheFieldOfViewStillEases()
    {
        using var scene = new CameraRigScene();
        scene.Director.SetDutch(2);

        scene.Frames(10);

        // 3 and -4 are the rolls the cameras begin with. The look camera keeping -4 shows that the
        // centre's roll is not passed on either.
        Assert.Equal(3f, scene.Centre.Roll);
        Assert.Equal(-4f, scene.Look.Roll);
        Assert.NotEqual(60f, scene.Centre.FieldOfView);
    }

    [Fact]
    public void ShortFlight_LandingBeforeTheSideArrives_LeavesTheLateRollForTheRunUntilTheNextLanding()
    {
        using var scene = new CameraRigScene();
        ChannelRaise.Raise(typeof(PersMover), "WindShow");
        scene.Frames(20);

        // The landing comes first, then the side scheduled at the throw.
        ChannelRaise.Raise(typeof(PersMover), "DestroyRope");
        // The landing has already set the value back to 0, so this late side stays in force until
        // another landing. The roll settles at -5 while the field of view narrows.
        ChannelRaise.Raise(typeof(Aim2), "SideDutch", 1);
        Assert.False(scene.Director.isFOV);
        scene.Frames(300);
        Assert.Equal(-5f, scene.Centre.Roll, 2);
        Assert.Equal(55f, scene.Centre.FieldOfView, 2);

        ChannelRaise.Raise(typeof(PersMover), "DestroyRope");
        scene.Frames(300);
        Assert.Equal(0f, scene.Centre.Roll, 2);
    }

    [Fact]
    public void LongFrame_ReachesBothGoalsInOneStep()
    {
        using var scene = new CameraRigScene();
        scene.Director.FOV_On();
        scene.Director.SetDutch(-1);

        // 0.6 s times the rate of 2 is 1.2, which has to be limited to 1. Without the limit the
        // field would go from 60 to 66 and the centre roll from 3 to 5.4.
        scene.Runtime.RunFrame(0.6f);

        Assert.Equal(65f, scene.Centre.FieldOfView);
        Assert.Equal(65f, scene.Look.FieldOfView);
        Assert.Equal(5f, scene.Centre.Roll);
        Assert.Equal(5f, scene.Look.Roll);
    }
}
