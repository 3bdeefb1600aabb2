/*
 * Drives virtual cameras frame by frame and checks which one the CameraDirector makes live and
 * what view it gives. The scenes are built with the Camera helper, and a change of priority or
 * enabled state shows in the next frame that is run. With a blend time above zero, that frame
 * still gives the old view, and the following ones move along an ease curve until the live
 * camera's own values are reached. The expected numbers rest on frames of Dt and on a blend of 0.5
 * s where a test does not set BlendTime.
 */
using Hookline.Engine.Cameras;
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;

namespace Hookline.Engine.Tests.Presentation;

public sealed class CameraDirectorTests
{
    /// <summary>
    /// A fifth of the 0.5 s blend, so a blend is over five frames after the one that starts it.
    /// </summary>
    private const float Dt = 0.1f;

    [Fact]
    public void Live_camera_is_the_enabled_one_with_highest_priority_latest_enabled_winning_ties()
    {
        VirtualCamera a = null!, b = null!, c = null!;
        using Runtime runtime = PresentationScene.Start(scene =>
        {
            a = Camera(scene, "A", 1, Vec3.Zero);
            b = Camera(scene, "B", 3, Vec3.UnitX);
            c = Camera(scene, "C", 2, VecMath.Up);
        });
        runtime.RunFrame(Dt);
        CameraDirector director = runtime.Scene.GetSystem<CameraDirector>();
        Assert.Same(b, director.Live);

        b.Enabled = false;
        runtime.RunFrame(Dt);
        Assert.Same(c, director.Live);

        a.Priority = 2;
        runtime.RunFrame(Dt);
        // A now ties with C at 2, but a change of priority does not count as enabling: C was
        // created, and so enabled, after A and keeps the view.
        Assert.Same(c, director.Live);

        // Re-enabling makes C the latest enabled of the two with priority 2 again; A going off and on makes A latest.
        a.Enabled = false;
        a.Enabled = true;
        runtime.RunFrame(Dt);
        Assert.Same(a, director.Live);

        // With A's object inactive and both B and C disabled no camera is left, and the director
        // must hold this view instead of jumping to a default.
        Vec3 lastView = director.Position;
        a.Object.SetActive(false);
        c.Enabled = false;
        runtime.RunFrame(Dt);
        Assert.Null(director.Live);
        Assert.Equal(lastView, director.Position);
    }

    [Fact]
    public void First_live_camera_is_cut_to_without_a_blend()
    {
        VirtualCamera a = null!;
        using Runtime runtime = PresentationScene.Start(scene => a = Camera(scene, "A", 0, new Vec3(4f, 5f, 6f), fieldOfView: 40f, roll: 7f));
        runtime.RunFrame(Dt);
        CameraDirector director = runtime.Scene.GetSystem<CameraDirector>();
        Assert.False(director.IsBlending);
        Assert.Equal(new Vec3(4f, 5f, 6f), director.Position);
        Assert.Equal(40f, director.FieldOfView);
        Assert.Equal(7f, director.Roll);
    }

    [Fact]
    public void Change_of_live_camera_blends_position_rotation_lens_and_roll_with_ease_in_out()
    {
        VirtualCamera a = null!, b = null!;
        using Runtime runtime = PresentationScene.Start(scene =>
        {
            a = Camera(scene, "A", 1, Vec3.Zero, fieldOfView: 40f, roll: 0f);
            b = Camera(scene, "B", 0, new Vec3(10f, 0f, 0f), fieldOfView: 60f, roll: 10f);
            b.Transform.Rotation = Quaternion.CreateFromAxisAngle(VecMath.Up, MathF.PI / 2f);
        });
        runtime.RunFrame(Dt);
        CameraDirector director = runtime.Scene.GetSystem<CameraDirector>();

        b.Priority = 2;
        runtime.RunFrame(Dt);
        Assert.True(director.IsBlending);
        Assert.Equal(0f, director.Position.X, 5);

        // 0.1 s of 0.5 s: eased 3t² − 2t³ at t = 0.2.
        runtime.RunFrame(Dt);
        Assert.Equal(10f * 0.104f, director.Position.X, 4);

        runtime.RunFrames(2, Dt);
        // Two more frames reach t = 0.6, where the curve gives 3 × 0.36 − 2 × 0.216 = 0.648.
        float eased = 0.648f;
        Assert.Equal(10f * eased, director.Position.X, 4);
        Assert.Equal(40f + (20f * eased), director.FieldOfView, 4);
        Assert.Equal(10f * eased, director.Roll, 4);
        // The angle of a unit quaternion is twice the arc cosine of W. Abs is needed because q and
        // −q are the same rotation, and the clamp keeps a W rounded just above 1 from giving NaN.
        float turned = 2f * MathF.Acos(System.Math.Clamp(MathF.Abs(director.Rotation.W), 0f, 1f)) * 180f / MathF.PI;
        Assert.Equal(90f * eased, turned, 2);

        runtime.RunFrames(2, Dt);
        Assert.False(director.IsBlending);
        // Compared without a tolerance: once the blend is over, the view must be the camera's own
        // pose and not an interpolated value close to it.
        Assert.Equal(new Vec3(10f, 0f, 0f), director.Position);
        Assert.Equal(60f, director.FieldOfView);
        Assert.Equal(10f, director.Roll);
    }

    [Fact]
    public void Blend_to_a_camera_with_a_look_target_keeps_the_subject_in_view_all_the_way()
    {
        VirtualCamera front = null!, back = null!;
        SceneObject subject = null!;
        using Runtime runtime = PresentationScene.Start(scene =>
        {
            subject = scene.CreateObject("Runner");
            subject.Transform.Position = new Vec3(0f, 1f, 0f);
            // The two cameras stand on nearly opposite sides of the subject, so blending their
            // rotations without regard to it would turn the view away on the way.
            front = Camera(scene, "Front", 1, new Vec3(3f, 2f, 6f));
            front.LookAt = subject;
            back = Camera(scene, "Back", 0, new Vec3(0f, 4f, -7f));
            back.LookAt = subject;
        });
        runtime.RunFrame(Dt);
        CameraDirector director = runtime.Scene.GetSystem<CameraDirector>();
        back.Priority = 2;
        // One frame starts the blend and five finish it, so the angle is checked at both ends as
        // well as in between.
        for (int frame = 0; frame < 6; frame++)
        {
            runtime.RunFrame(Dt);
            Vec3 forward = Vec3.Transform(Vec3.UnitZ, director.Rotation);
            float off = Hookline.Engine.Core.Math.VecMath.Angle(forward, subject.Transform.Position - director.Position);
            Assert.True(off < 0.5f, $"frame {frame}: the view looks {off:0.0}° away from the subject");
        }

        Assert.False(director.IsBlending);
        Assert.True(Quaternion.Dot(director.Rotation, back.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void Blend_interrupted_half_way_starts_the_next_blend_from_where_the_view_was()
    {
        VirtualCamera a = null!, b = null!;
        using Runtime runtime = PresentationScene.Start(scene =>
        {
            a = Camera(scene, "A", 1, Vec3.Zero);
            b = Camera(scene, "B", 0, new Vec3(10f, 0f, 0f));
        });
        runtime.RunFrame(Dt);
        CameraDirector director = runtime.Scene.GetSystem<CameraDirector>();
        b.Priority = 2;
        runtime.RunFrames(4, Dt);
        // Four frames put the blend at t = 0.6, so this is about 6.48. The first frame back to A
        // still shows that value, and the second has covered 0.104 of the way home, at about 5.81.
        float midway = director.Position.X;
        Assert.InRange(midway, 1f, 9f);

        b.Priority = 0;
        runtime.RunFrame(Dt);
        Assert.Same(a, director.Live);
        Assert.Equal(midway, director.Position.X, 5);
        runtime.RunFrame(Dt);
        Assert.Equal(midway * (1f - 0.104f), director.Position.X, 4);
        runtime.RunFrames(5, Dt);
        Assert.Equal(0f, director.Position.X, 5);
    }

    [Fact]
    public void Zero_blend_time_cuts_at_once()
    {
        VirtualCamera b = null!;
        using Runtime runtime = PresentationScene.Start(scene =>
        {
            Camera(scene, "A", 1, Vec3.Zero);
            b = Camera(scene, "B", 0, new Vec3(10f, 0f, 0f));
        });
        runtime.RunFrame(Dt);
        CameraDirector director = runtime.Scene.GetSystem<CameraDirector>();
        director.BlendTime = 0f;
        b.Priority = 5;
        runtime.RunFrame(Dt);
        Assert.False(director.IsBlending);
        Assert.Equal(10f, director.Position.X);
    }

    [Fact]
    public void Camera_follows_its_target_at_the_offset_with_damping_and_looks_at_its_look_target()
    {
        VirtualCamera rigid = null!, damped = null!;
        SceneObject target = null!, focus = null!;
        using Runtime runtime = PresentationScene.Start(scene =>
        {
            target = scene.CreateObject("Runner");
            focus = scene.CreateObject("Focus");
            focus.Transform.Position = new Vec3(0f, 0f, 20f);
            rigid = Camera(scene, "Rigid", 1, Vec3.Zero);
            rigid.Follow = target;
            rigid.FollowOffset = new Vec3(0f, 2f, -5f);
            rigid.LookAt = focus;
            // This camera has the lower priority and does not go live in this test, so its moves
            // also show that a camera follows its target while another one has the view.
            damped = Camera(scene, "Damped", 0, Vec3.Zero);
            damped.Follow = target;
            damped.FollowOffset = new Vec3(0f, 2f, -5f);
            damped.FollowDamping = 0.5f;
        });
        runtime.RunFrame(Dt);
        Assert.Equal(new Vec3(0f, 2f, -5f), rigid.Transform.Position);
        // The first frame puts even the damped camera straight on its offset; damping shows only
        // when the target moves afterwards.
        Assert.Equal(new Vec3(0f, 2f, -5f), damped.Transform.Position);
        Vec3 forward = rigid.Transform.Forward;
        Vec3 expected = Vec3.Normalize(new Vec3(0f, -2f, 25f));
        Assert.True(Vec3.Distance(forward, expected) < 1e-4f, $"forward {forward}");

        target.Transform.Position = new Vec3(10f, 0f, 0f);
        runtime.RunFrame(Dt);
        Assert.Equal(10f, rigid.Transform.Position.X, 5);
        // One frame closes 1 − e^(−0.1 / 0.5) = 0.181 of the 10 units, so the damped camera is at
        // about 1.81 when the rigid one has already arrived.
        Assert.Equal(10f * (1f - MathF.Exp(-Dt / 0.5f)), damped.Transform.Position.X, 4);
    }

    [Fact]
    public void Positive_roll_turns_the_view_up_toward_the_camera_left_about_its_forward_axis()
    {
        using Runtime runtime = PresentationScene.Start(scene => Camera(scene, "A", 0, Vec3.Zero, roll: 90f));
        runtime.RunFrame(Dt);
        Quaternion view = runtime.Scene.GetSystem<CameraDirector>().ViewRotation;
        // Up turns to −X while forward stays +Z; the two checks together pin down the sign of the
        // roll and its axis.
        Assert.True(Vec3.Distance(Vec3.Transform(VecMath.Up, view), -Vec3.UnitX) < 1e-5f);
        Assert.True(Vec3.Distance(Vec3.Transform(Vec3.UnitZ, view), Vec3.UnitZ) < 1e-5f);
    }

    /// <summary>
    /// The camera counts as enabled from the moment its component is added, so the order of these
    /// calls settles ties between cameras of equal priority.
    /// </summary>
    private static VirtualCamera Camera(Scene scene, string name, int priority, Vec3 position, float fieldOfView = 60f, float roll = 0f)
    {
        SceneObject obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        VirtualCamera camera = obj.AddComponent<VirtualCamera>();
        camera.Priority = priority;
        camera.FieldOfView = fieldOfView;
        camera.Roll = roll;
        return camera;
    }
}
