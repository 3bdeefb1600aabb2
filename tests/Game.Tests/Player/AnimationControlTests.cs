/*
 * Checks which "state" number the animation control sets for each operation, and whether that
 * state lasts or gives way to the run, state 1, half a second later. Operations are called
 * directly or reached by raising the static channel that the control listens to. The remaining
 * tests cover the stored climb height and a delayed return to running that outlives the state it
 * was scheduled from.
 */
using Hookline.Game.Level;
using Hookline.Game.Player;
using Hookline.Game.Rope;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Player;

/// <summary>The animation "state" picked by the animation control's operations and channels.</summary>
public sealed class AnimationControlTests
{
    /// <summary>
    /// The character starts at height 5 in an otherwise empty scene, so no level piece changes its
    /// state.
    /// </summary>
    private static readonly Vec3 Air = new(0f, 5f, 0f);

    /// <summary>
    /// The second number is the state just after the call, the third the state 31 frames later.
    /// They are equal for operations that do not end by themselves.
    /// </summary>
    [Theory]
    [InlineData(nameof(AnimationControl.StartGameplay), 1, 1)]
    [InlineData(nameof(AnimationControl.Climb), 2, 2)]
    [InlineData(nameof(AnimationControl.Fly), 4, 4)]
    [InlineData(nameof(AnimationControl.Roll), 5, 1)]
    [InlineData(nameof(AnimationControl.Falling), 6, 1)]
    [InlineData(nameof(AnimationControl.ThrowRope), 7, 7)]
    [InlineData(nameof(AnimationControl.ThrowRopeAndRun), 7, 1)]
    public void Operation_SetsItsState_AndThoseThatEndByThemselvesRunAgainHalfASecondLater(string operation, int state, int later)
    {
        using var scene = new PlayerScene(Air);
        scene.Frames(3);
        Assert.Equal(0, scene.State);

        typeof(AnimationControl).GetMethod(operation)!.Invoke(scene.Animation, null);
        Assert.Equal(state, scene.State);
        // 29 frames are 0.483 seconds, just short of the half second, and two more make 0.517,
        // just past it. The change is thus pinned to a narrow window.
        scene.Frames(29);
        Assert.Equal(state, scene.State);
        scene.Frames(2);

        Assert.Equal(later, scene.State);
    }

    // Entry counts cannot tell the handlers apart: each channel must reach its own operation.
    [Theory]
    [InlineData(typeof(Aim2), nameof(Aim2.Throw), 7, 7)]
    [InlineData(typeof(Aim2), nameof(Aim2.ThrowRun), 7, 1)]
    [InlineData(typeof(PersMover), nameof(PersMover.IsFall), 4, 4)]
    public void Channel_ReachesItsOwnOperation(Type owner, string channel, int state, int later)
    {
        using var scene = new PlayerScene(Air);
        scene.Frames(3);

        ChannelRaise.Raise(owner, channel);
        Assert.Equal(state, scene.State);
        scene.Frames(31);

        Assert.Equal(later, scene.State);
    }

    [Fact]
    public void SendUpCoords_StoresTheAnnouncedClimbHeight()
    {
        using var scene = new PlayerScene(Air);
        scene.Frames(3);

        ChannelRaise.Raise(typeof(UpPositionObstacleTrigger), nameof(UpPositionObstacleTrigger.SendUpCoords), 7.5f);

        Assert.Equal(7.5f, scene.Animation._cuurentTopCoords);
    }

    [Fact]
    public void RunPendingFromARoll_EndsAThrowStartedWithinHalfASecond()
    {
        using var scene = new PlayerScene(Air);
        scene.Frames(3);

        scene.Animation.Roll();
        scene.Frames(15);
        // The throw starts at frame 15, but the roll's return to running is still due at frame 30.
        // At frame 31 the state is therefore 1, though a throw by itself would stay at 7.
        scene.Animation.ThrowRope();
        Assert.Equal(7, scene.State);
        scene.Frames(16);

        Assert.Equal(1, scene.State);
    }

    /// <summary>
    /// The character is at height 5. Heights 5 and −1 are reached, so the climb ends in state 3,
    /// while 5.5 is still above it. Zero means no height is set, so the climb goes on although 5 is
    /// above 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(5f, 3)]
    [InlineData(-1f, 3)]
    [InlineData(5.5f, 2)]
    public void ClimbHeight_EndsTheClimbAtOrAboveIt_ButZeroNeverDoes(float height, int state)
    {
        using var scene = new PlayerScene(Air);
        scene.Frames(3);

        scene.Animation.GetUpCoords(height);
        scene.Animation.Climb();
        scene.Frame();

        Assert.Equal(state, scene.State);
        // Ending the climb clears the stored height to zero, so it cannot end the next climb. An
        // unfinished climb keeps it.
        Assert.Equal(state == 3 ? 0f : height, scene.Animation._cuurentTopCoords);
    }
}
