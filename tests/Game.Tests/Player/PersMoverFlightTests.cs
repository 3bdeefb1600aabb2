/*
 * Exercises a throw's flight from the moment the destination is known to the arrival. TeleportPers
 * stores the destination, switches the joystick off and queues two delayed runs on the mover: the
 * take-off after 0.2 s and the end of the hop after 0.8 s. The tests step a PlayerScene frame by
 * frame at 60 frames a second, so those delays fall on frames 12 and 48. A PersMoverTap records
 * the names of the mover's events, and each Take empties it, so an assertion sees what was raised
 * since the previous Take. On arrival or landing the stored destination goes back to (1, 1, 1),
 * which stands for having none.
 */
using Hookline.Engine.Core.Math;
using Hookline.Engine.Physics;
using Hookline.Game.Input;
using Hookline.Game.Rope;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Player;

/// <summary>
/// Throws, from the landing point onward: the first test goes through the joystick and the aim
/// controller; the others time the mover's part by calling the handler that <c>Teleporting</c> reaches,
/// <c>TeleportPers</c>. Most arrivals hang in the air before the start, where no drift runs; one flies
/// a running character to a point in mid-air, where the drift of every step moves it off the point.
/// </summary>
public sealed class PersMoverFlightTests
{
    private static readonly Vec3 Air = new(0f, 5f, 0f);

    [Fact]
    public void ThrowThroughTheAim_SwitchesTheJoystickOffAndTakesOffAFifthOfASecondAfterTeleporting_AndLandsOnTheAimedPiece()
    {
        // Declared before the scene, the tap listens while the scene is built and, because using
        // variables are disposed in reverse order, is still there when the scene is taken down.
        using var tap = new PersMoverTap();
        var teleports = new List<(Vec3 Destination, long Frame)>();
        // Assigned inside the scene's setup callback, because the handler needs that scene's clock
        // to note the frame of each announcement.
        Action<Vec3> heard = null!;
        using var scene = new PlayerScene(new Vec3(0f, 0.015f, 0f), (s, p) =>
        {
            PlayerScene.Ground(s, "Ground 0", new Vec3(0f, -0.5f, 0f), new Vec3(3f, 1f, 4f));
            // The top of this piece lies at -0.5 + 0.5 = 0 and it reaches from z = 7 to z = 13,
            // which is where the bounds on the destination below come from.
            PlayerScene.Ground(s, "Ground 1", new Vec3(0f, -0.5f, 10f), new Vec3(3f, 1f, 6f));
            s.CreateObject("Stick").AddComponent<JoyStick>().Enabled = true;
            s.CreateObject("Aim").AddComponent<Aim2>();
            heard = d => teleports.Add((d, p.Runtime.Clock.FrameCount));
        });
        // Teleporting belongs to the Aim2 type and not to an instance, so this handler would
        // outlive the scene and hear later tests if the finally block did not remove it.
        Aim2.Teleporting += heard;
        try
        {
            scene.Frames(3);
            // Drops what the start-up frames raised, so that the next Take begins with the throw.
            tap.Take();

            scene.Script.Press(new Vec2(270, 600));
            scene.Frame();
            scene.Script.MoveTo(new Vec2(270, 570));
            scene.Frames(5);
            scene.Script.Release();
            // The announcement comes a while after the release. The limit of 30 frames bounds the
            // wait.
            scene.FramesUntil(() => teleports.Count == 1, 30);

            Assert.Equal(["JoyStickOff"], tap.Take());
            Vec3 destination = teleports[0].Destination;
            Assert.Equal(0f, destination.Y);
            Assert.InRange(destination.Z, 7f, 13f);
            Assert.Equal(destination, scene.Mover._destinationPos);
            // The take-off is due 0.2 s after Teleporting, which is 12 frames of 1/60 s: after 11
            // the character must still be waiting, and one more frame must start the flight.
            scene.Frames(11);
            Assert.False(scene.Mover.isFly);
            scene.Frame();
            Assert.True(scene.Mover.isFly);
            Assert.Equal(["RightRotate", "WindShow"], tap.Take());

            scene.FramesUntil(() => !scene.Mover.isFly, 120);
            Assert.Equal(8, scene.Scene.FindObject("Ground 1")!.Layer);
            // Contact with the piece can end the flight before the aimed point is reached, so a
            // stop up to one unit short is accepted, but hardly any overshoot.
            Assert.InRange(scene.Position.Z, destination.Z - 1f, destination.Z + 0.01f);
            Assert.Contains("DestroyRope", tap.Take());
        }
        finally
        {
            Aim2.Teleporting -= heard;
        }
    }

    [Fact]
    public void Throw_TakesOffAfterAFifthOfASecond_HopsUntilEightTenths_ArrivesResetsAndFreesTheRagdollSwitch()
    {
        using var tap = new PersMoverTap();
        using var scene = new PlayerScene(Air);
        scene.Frames(3);
        // One entry in the channel is the mover's own subscription. The test then calls the
        // handler directly, which fixes the frame on which the delays start.
        Assert.Equal(1, ChannelLists.Count(typeof(Aim2), "Teleporting"));
        Vec3 destination = Air + new Vec3(2f, 2f, 8f);

        scene.Mover.TeleportPers(destination);
        Assert.Equal(["JoyStickOff"], tap.Take());
        Assert.True(scene.Mover.isJump);
        Assert.False(scene.Mover.isGrounded);
        // The two pending runs are the delayed take-off and the delayed end of the hop.
        Assert.Equal(2, scene.Runtime.PendingRunsOf(scene.Mover));

        // Nothing may happen or move through frame 11, and frame 12 does the whole take-off at
        // once: the turn, the wind, the trail and one burst of dust.
        scene.Frames(11);
        Assert.Empty(tap.Take());
        Assert.Equal(Air, scene.Position);
        scene.Frame();
        Assert.Equal(["RightRotate", "WindShow"], tap.Take());
        Assert.True(scene.Mover.isFly);
        Assert.True(scene.Trail.Enabled);
        Assert.Equal(0.5f, scene.Trail.Time);
        Assert.Equal(1, scene.DustCount);

        scene.Frame();
        Assert.True(scene.Position.Y > Air.Y, "the hop lifts the character");
        // Frames so far are 11 + 1 + 1 + 34 = 47, one short of the 48 that make 0.8 s, so the hop
        // is still on. The next frame ends it.
        scene.Frames(34);
        Assert.True(scene.Mover.isJump);
        scene.Frame();
        Assert.False(scene.Mover.isJump);

        scene.FramesUntil(() => tap.Heard.Contains("RagDollOff"), 120);
        Assert.Equal(["NoRotate", "DestroyRope", "RagDollOff"], tap.Take());
        // The comparison is exact: with no drift in the air, the last step puts the character on
        // the destination itself and not merely near it.
        Assert.Equal(destination, scene.Position);
        // The arrival clears the destination to its marker value, which a take-off that is still
        // pending later reads as a reason to stay down.
        Assert.Equal(new Vec3(1f, 1f, 1f), scene.Mover._destinationPos);
        Assert.False(scene.Mover.isFly);
        Assert.True(scene.Mover.isGrounded);

        // The trail outlives the arrival by about half a second: 31 frames leave one to spare over
        // 0.5 s.
        scene.Frames(31);
        Assert.False(scene.Trail.Enabled);
        Assert.Equal(destination, scene.Position);
        Assert.Empty(tap.Take());
    }

    /// <summary>
    /// The side is chosen by comparing x values. With dx = -0.5 the character turns left, with 0.5
    /// right, and the tie at 0 falls to the right.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, "LeftRotate")]
    [InlineData(0f, "RightRotate")]
    [InlineData(0.5f, "RightRotate")]
    public void TakeOff_TurnsTowardTheSideOfTheDestination_AndRightWhenItsXIsTheSame(float dx, string expected)
    {
        using var tap = new PersMoverTap();
        using var scene = new PlayerScene(Air);
        scene.Frames(3);

        scene.Mover.TeleportPers(Air + new Vec3(dx, 0f, 6f));
        scene.Frames(12);

        Assert.Equal(["JoyStickOff", expected, "WindShow"], tap.Take());
        Vec3 facing = expected == "LeftRotate" ? PlayerScene.FacingLeft : PlayerScene.FacingRight;
        Assert.Equal(facing, scene.Rotate._curretDirection);
    }

    [Fact]
    public void TwoThrowsWithinAFifthOfASecond_TakeOffTwiceForTheSecondDestination_AndTheFirstHopEndEndsBoth()
    {
        // The first throw is due to take off at frame 12 and the second, made at frame 6, at frame
        // 18. A second throw does not cancel the first one's pending runs, so four are waiting in
        // between.
        using var tap = new PersMoverTap();
        using var scene = new PlayerScene(Air);
        scene.Frames(3);
        Vec3 second = Air + new Vec3(-3f, 1f, 12f);

        scene.Mover.TeleportPers(Air + new Vec3(3f, 1f, 12f));
        scene.Frames(6);
        scene.Mover.TeleportPers(second);
        Assert.Equal(4, scene.Runtime.PendingRunsOf(scene.Mover));
        Assert.Equal(second, scene.Mover._destinationPos);

        scene.Frames(6);
        Assert.Equal(1, scene.DustCount);
        scene.Frames(6);
        Assert.Equal(2, scene.DustCount);
        // Both take-offs turn left although the first throw aimed to the right, because a take-off
        // reads the destination stored at that moment and the second throw has overwritten it.
        Assert.Equal(["JoyStickOff", "JoyStickOff", "LeftRotate", "WindShow", "LeftRotate", "WindShow"], tap.Take());

        // This reaches frame 53. The first throw's hop ended at frame 48 and cleared the shared
        // isJump flag for both, while the second throw's own hop end, due at frame 54, is the one
        // run left.
        scene.Frames(35);
        Assert.False(scene.Mover.isJump);
        Assert.Equal(1, scene.Runtime.PendingRunsOf(scene.Mover));
        scene.FramesUntil(() => tap.Heard.Contains("RagDollOff"), 120);
        Assert.Equal(second, scene.Position);
    }

    [Fact]
    public void RunnerTouchingDownDuringTakeOff_StaysOnTheGround_InsteadOfFlyingToTheNoDestinationPoint()
    {
        using var tap = new PersMoverTap();
        var noDestination = new Vec3(1f, 1f, 1f);
        // Starting 0.3 above the piece leaves a short fall, so the landing comes within 11 frames
        // and thus before the take-off at frame 12.
        using var scene = new PlayerScene(new Vec3(0f, 0.3f, 0f), (s, _) => PlayerScene.Ground(s, "Ground 0", new Vec3(0f, -0.5f, 0f), new Vec3(3f, 1f, 3f)));
        scene.Frames(3);

        scene.Mover.TeleportPers(new Vec3(0f, 3f, 10f));
        scene.Mover.IsFallEnabled();
        scene.FramesUntil(() => tap.Heard.Contains("DestroyRope"), 11);
        // The landing reset has cleared the destination while the take-off is still queued.
        Assert.Equal(noDestination, scene.Mover._destinationPos);
        int dustBefore = scene.DustCount;
        tap.Take();

        // The pending take-off still comes due, finds no destination and does not take off.
        for (int frame = 0; frame < 60; frame++)
        {
            scene.Frame();
            Assert.False(scene.Mover.isFly);
        }

        Assert.DoesNotContain("WindShow", tap.Heard);
        Assert.DoesNotContain("RagDollOff", tap.Heard);
        Assert.Equal(dustBefore, scene.DustCount);
    }

    [Fact]
    public void ThrowAtAPointOfThePieceTheRunnerIsRunningOn_EndsWhenTheRunnerGetsThere_InsteadOfHoveringForEver()
    {
        using var tap = new PersMoverTap();
        using var scene = new PlayerScene(new Vec3(0f, 0.015f, 0f), (s, _) => PlayerScene.Ground(s, "Ground 0", new Vec3(0f, -0.5f, 10f), new Vec3(3f, 1f, 30f)));
        scene.Frames(3);
        scene.Mover.StartGameplay();
        scene.Frames(30);

        // No new contact can end this flight: the runner touches the piece all the way.
        Vec3 behind = scene.Position - new Vec3(0f, 0f, 2f);
        scene.Mover.TeleportPers(behind);
        // The flight has to begin before the tap is emptied, so that what is taken later belongs
        // to the flight and its end.
        scene.FramesUntil(() => scene.Mover.isFly, 30);
        tap.Take();
        scene.FramesUntil(() => !scene.Mover.isFly, 120);

        // Other events may be raised on the way. Keeping just the RagDollOff entries shows that
        // the arrival was announced exactly once.
        Assert.Equal(["RagDollOff"], tap.Take().Where(c => c == "RagDollOff"));
        // The run goes on pushing forward while the flight pulls back, so the character may end
        // slightly ahead of the point but not behind it.
        Assert.InRange(scene.Position.Z, behind.Z - 0.01f, behind.Z + 0.5f);
    }

    [Fact]
    public void FlightStep_MovesTowardTheDestinationAtThirteenPerSecond_OnceTheHopIsOver()
    {
        using var scene = new PlayerScene(Air);
        scene.Frames(3);
        Vec3 destination = Air + new Vec3(0f, 0f, 30f);
        scene.Mover.TeleportPers(destination);
        // Frame 49 lies past the hop's end at frame 48, so the step measured next contains the
        // pull toward the destination without any lift.
        scene.Frames(49);
        Assert.False(scene.Mover.isJump);

        Vec3 before = scene.Position;
        scene.Frame();

        // At 13 units a second one frame of 1/60 s covers about 0.217, far less than the distance
        // left, so the step is not cut short by the arrival.
        Vec3 expected = VecMath.MoveToward(before, destination, 13f * PlayerScene.FrameTime);
        Assert.Equal(expected.X, scene.Position.X, 4);
        Assert.Equal(expected.Y, scene.Position.Y, 4);
        Assert.Equal(expected.Z, scene.Position.Z, 4);
    }

    [Fact]
    public void RunningCharacterFlyingToAPointInMidAir_ArrivesDespiteTheDrift_ThenFallsOntoTheGroundBelowAndRunsOn()
    {
        using var tap = new PersMoverTap();
        using var scene = new PlayerScene(new Vec3(0f, 0.015f, 0f), (s, _) =>
        {
            PlayerScene.Ground(s, "Ground 0", new Vec3(0f, -0.5f, 0f), new Vec3(3f, 1f, 4f));
            PlayerScene.Ground(s, "Ground 1", new Vec3(0f, -0.5f, 35f), new Vec3(3f, 1f, 60f));
        });
        // The game's runner falls under gravity; this fixture's body has none of its own.
        scene.Character.GetComponent<RigidBody>()!.UseGravity = true;
        scene.Frames(3);
        scene.StartRun();
        scene.Frames(10);
        Vec3 midAir = new(0f, 3f, scene.Position.Z + 10f);
        tap.Take();

        scene.Mover.TeleportPers(midAir);
        scene.FramesUntil(() => tap.Heard.Contains("RagDollOff"), 180);

        List<string> heard = [.. tap.Take()];
        Assert.Contains("WindShow", heard);
        // The order at the end of the list matters: the reset's events come first and RagDollOff
        // closes the arrival. What was raised earlier in the flight is left out of the comparison.
        Assert.Equal(["JoyStickOn", "NoRotate", "DestroyRope", "RagDollOff"], heard[^4..]);
        Assert.False(scene.Mover.isFly);
        Assert.Equal(new Vec3(1f, 1f, 1f), scene.Mover._destinationPos);
        // The arrival step still runs and drifts before it finds the previous approach on the point.
        Assert.InRange(scene.Position.Z, midAir.Z - 0.01f, midAir.Z + 0.2f);
        Assert.InRange(scene.Position.Y, midAir.Y - 0.1f, midAir.Y + 0.01f);

        scene.FramesUntil(() => scene.Position.Y < 0.1f, 180);
        float landedZ = scene.Position.Z;
        scene.Frames(30);
        Assert.False(scene.Mover.isFly);
        Assert.InRange(scene.Position.Y, -0.05f, 0.1f);
        // Gaining more than one unit in the 30 frames after touching down shows that the arrival
        // in the air left the run switched on.
        Assert.True(scene.Position.Z > landedZ + 1f, "the character runs on along the lower piece");
        Assert.Equal(8, scene.Scene.FindObject("Ground 1")!.Layer);
    }
}
