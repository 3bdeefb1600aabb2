/*
 * Checks how virtual cameras and the director behave together in a running scene: blending when
 * priorities change, finding targets by tag, and keeping the view clear of colliders. The tests
 * build their scene in a callback that PresentationScene.Start runs before it returns, so the
 * captured camera and object variables can start as null! and be used straight after. Frames are
 * then stepped by hand with a fixed Dt, and the expected positions follow from the number of
 * frames run. A changed priority, tag or active state shows in the cameras once a further frame
 * has run.
 */
using Hookline.Engine.Cameras;
using Hookline.Engine.Core;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Presentation;

/// <summary>What a camera rig placed from a template relies on: blend times per camera, targets
/// found by tag, and cameras kept out of level pieces.</summary>
public sealed class CameraRigTests
{
    /// <summary>
    /// The frame counts and blend fractions below are worked from this step of 1/20 s, so they must
    /// change with it.
    /// </summary>
    private const float Dt = 0.05f;

    [Fact]
    public void Blend_TakesTheIncomingCamerasOwnTime_AndAnInterruptionStartsFromTheViewOnScreen()
    {
        VirtualCamera quick = null!, slow = null!;
        using Runtime runtime = PresentationScene.Start(scene =>
        {
            quick = Camera(scene, "Quick", 1, Vec3.Zero);
            quick.BlendTime = 0.2f;
            slow = Camera(scene, "Slow", 0, new Vec3(10f, 0f, 0f));
            slow.BlendTime = 1f;
        });
        // Makes the priority 1 camera live first, so that the next change is a blend and not a
        // first placement.
        runtime.RunFrame(Dt);
        CameraDirector director = runtime.Scene.GetSystem<CameraDirector>();

        slow.Priority = 2;
        // The frame that takes up the new priority starts the blend at 0, so seven frames give 6 ×
        // 0.05 = 0.3 of the slow camera's 1 s.
        runtime.RunFrames(7, Dt);
        Assert.True(director.IsBlending);
        Assert.Equal(0.3f, director.BlendProgress, 4);
        float onScreen = director.Position.X;
        Assert.Equal(10f * CameraDirector.EaseInOut(0.3f), onScreen, 4);

        slow.Priority = 0;
        runtime.RunFrame(Dt);
        // The new blend is also at 0 in its first frame, so the view must still be where the
        // interrupted blend left it.
        Assert.Equal(onScreen, director.Position.X, 5);
        runtime.RunFrames(2, Dt);
        // Two more frames are 0.1 s of the quick camera's 0.2 s: half way from onScreen back to x
        // = 0.
        Assert.Equal(onScreen * (1f - CameraDirector.EaseInOut(0.5f)), director.Position.X, 4);
        runtime.RunFrames(2, Dt);
        Assert.False(director.IsBlending);
        Assert.Equal(0f, director.Position.X);
    }

    [Fact]
    public void TargetsByTag_AreTakenUpWhenTheTaggedObjectAppears_AndTheCameraIsPlacedOnItAtOnce()
    {
        VirtualCamera camera = null!;
        Scene scene = null!;
        using Runtime runtime = PresentationScene.Start(s =>
        {
            scene = s;
            camera = Camera(s, "Centre", 1, new Vec3(0f, 9f, 9f));
            camera.FollowTag = "Player";
            camera.FollowOffset = new Vec3(0f, 4f, -6f);
            camera.FollowDamping = 0.5f;
            camera.LookAtTag = "Player";
            camera.LookAtDamping = 0.5f;
            // Carries a different tag, so taking it as the target would fail the null check below.
            s.CreateObject("Decoy").Tag = "Ground";
        });
        runtime.RunFrames(3, Dt);
        Assert.Null(camera.Follow);
        Assert.Equal(new Vec3(0f, 9f, 9f), camera.Transform.Position);

        SceneObject runner = scene.CreateObject("Runner");
        runner.Tag = "Player";
        runner.Transform.Position = new Vec3(5f, 0f, 20f);
        runtime.RunFrame(Dt);

        Assert.Same(runner, camera.Follow);
        Assert.Same(runner, camera.LookAt);
        // Runner at (5, 0, 20) plus the offset (0, 4, -6). A move eased by the 0.5 damping would
        // still be under way after one frame, so the exact value shows that the first placement
        // skips damping.
        Assert.Equal(new Vec3(5f, 4f, 14f), camera.Transform.Position);
        Vec3 forward = camera.Transform.Forward;
        Assert.True(Vec3.Distance(forward, Vec3.Normalize(new Vec3(0f, -4f, 6f))) < 1e-4f, $"forward {forward}");
    }

    /// <summary>
    /// The rows give layer, trigger and outcome: a solid piece on layer 0 blocks the view, while
    /// one on layer 2 or a trigger leaves the camera at its full offset.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(2, false, false)]
    [InlineData(0, true, false)]
    public void PieceBetweenSubjectAndCamera_PullsTheCameraInFrontOfIt_UntilTheWayIsClearAgain(int layer, bool trigger, bool pulled)
    {
        VirtualCamera camera = null!;
        SceneObject piece = null!;
        using Runtime runtime = PresentationScene.Start(scene =>
        {
            SceneObject subject = scene.CreateObject("Runner");
            camera = Camera(scene, "Centre", 1, Vec3.Zero);
            camera.Follow = subject;
            camera.FollowOffset = new Vec3(0f, 2f, -8f);
            camera.LookAt = subject;
            camera.KeepOutOfPieces = true;

            // A block standing across the line of sight, 3.5 to 4.5 behind the subject.
            piece = scene.CreateObject("Block");
            piece.Layer = layer;
            piece.Transform.Position = new Vec3(0f, 0f, -4f);
            BoxCollider box = piece.AddComponent<BoxCollider>();
            box.Size = new Vec3(4f, 4f, 1f);
            box.IsTrigger = trigger;
        });
        runtime.RunFrames(2, Dt);
        CameraDirector director = runtime.Scene.GetSystem<CameraDirector>();

        Assert.Equal(pulled, camera.IsPulledIn);
        if (pulled)
        {
            // On the sight line from chest height, the margin in front of the block's near face.
            Vec3 at = camera.Transform.Position;
            Assert.True(at.Z > -3.5f, $"camera at {at}");
            // The sight line runs from (0, 1, 0) to (0, 2, -8), a length of √65 ≈ 8.06. Going 0.3
            // back along it from the face at z = -3.5 adds 0.3 · 8 / 8.06 ≈ 0.298, so z ≈ -3.202.
            Assert.Equal(-3.5f + (0.3f * 8f / new Vec3(0f, 1f, -8f).Length()), at.Z, 3);
            // The line climbs 1 over a depth of 8, which gives y ≈ 1.4 here.
            Assert.Equal(1f + (-at.Z / 8f), at.Y, 3);
            Assert.Equal(at, director.Position);
        }
        else
        {
            Assert.Equal(new Vec3(0f, 2f, -8f), camera.Transform.Position);
        }

        // Back out, eased, once the way is clear.
        float held = camera.Transform.Position.Z;
        piece.SetActive(false);
        runtime.RunFrames(1, Dt);
        if (pulled)
        {
            // One frame later the camera has left the held spot but has not reached -8, so the way
            // out takes time.
            Assert.InRange(camera.Transform.Position.Z, -7.99f, held - 0.01f);
        }

        runtime.RunFrames(100, Dt);
        Assert.False(camera.IsPulledIn);
        Assert.True(Vec3.Distance(new Vec3(0f, 2f, -8f), camera.Transform.Position) < 1e-3f, $"camera at {camera.Transform.Position}");
    }

    /// <summary>
    /// A block at -4 spans z -4.5 to -3.5 and leaves the camera at z = -8 in the open behind it. A
    /// block at -8 spans -8.5 to -7.5 and reaches up to y = 3, so it encloses the camera at (0, 2,
    /// -8).
    /// </summary>
    [Theory]
    [InlineData(-4f, false)]
    [InlineData(-8f, true)]
    public void PieceComingBetween_EasesTheCameraIn_ButACameraThatWouldBeInsideItIsPulledOutAtOnce(float blockZ, bool atOnce)
    {
        VirtualCamera camera = null!;
        SceneObject piece = null!;
        using Runtime runtime = PresentationScene.Start(scene =>
        {
            SceneObject subject = scene.CreateObject("Runner");
            camera = Camera(scene, "Centre", 1, Vec3.Zero);
            camera.Follow = subject;
            camera.FollowOffset = new Vec3(0f, 2f, -8f);
            camera.KeepOutOfPieces = true;
            scene.CreateObject("Far floor").AddComponent<BoxCollider>().Center = new Vec3(0f, -50f, 0f);
            piece = scene.CreateObject("Block");
            // Inactive at first, so the camera settles at its full offset before anything stands
            // in the way.
            piece.SetActive(false);
            piece.Transform.Position = new Vec3(0f, 0f, blockZ);
            piece.AddComponent<BoxCollider>().Size = new Vec3(4f, 6f, 1f);
        });
        runtime.RunFrames(2, Dt);
        Assert.False(camera.IsPulledIn);

        piece.SetActive(true);
        runtime.RunFrames(2, Dt);
        float front = blockZ + 0.5f;
        float held = camera.Transform.Position.Z;
        Assert.True(camera.IsPulledIn);
        if (atOnce)
        {
            Assert.True(held > front, $"camera at z {held}, in the block up to {front}");
        }
        else
        {
            // Still behind the block's front face, so the move in has begun without being finished
            // after two frames.
            Assert.InRange(held, -7.99f, front);
        }

        runtime.RunFrames(30, Dt);
        // Both rows come to rest at the same margin, about 0.298 in front of the face.
        Assert.InRange(camera.Transform.Position.Z, front + 0.1f, front + 0.4f);
    }

    [Fact]
    public void SubjectStandingInAPiece_LeavesTheCameraWhereItFollows_RatherThanOnTheSubject()
    {
        VirtualCamera camera = null!;
        using Runtime runtime = PresentationScene.Start(scene =>
        {
            SceneObject subject = scene.CreateObject("Runner");
            camera = Camera(scene, "Centre", 1, Vec3.Zero);
            camera.Follow = subject;
            camera.FollowOffset = new Vec3(0f, 2f, -8f);
            camera.KeepOutOfPieces = true;
            SceneObject wall = scene.CreateObject("Wall");
            // The wall spans y -2 to 2 and z -0.5 to 0.5 around the subject, so the sight line
            // starts inside it at (0, 1, 0).
            wall.AddComponent<BoxCollider>().Size = new Vec3(4f, 4f, 1f);
        });
        runtime.RunFrames(2, Dt);

        Assert.Equal(new Vec3(0f, 2f, -8f), camera.Transform.Position);
    }

    /// <summary>
    /// The position given here lasts for a camera without a target; one with Follow set is moved to
    /// the subject plus its offset when frames run.
    /// </summary>
    private static VirtualCamera Camera(Scene scene, string name, int priority, Vec3 position)
    {
        SceneObject obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        VirtualCamera camera = obj.AddComponent<VirtualCamera>();
        camera.Priority = priority;
        return camera;
    }
}
