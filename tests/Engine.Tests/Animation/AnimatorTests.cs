/*
 * Checks how an Animator turns an integer parameter into a clip, fades between poses, keeps clip
 * time and writes the result to the bones. Most tests get a runtime and an animator from
 * AnimationScene.Start, set a parameter, step a fixed number of frames and read transforms or
 * animator state. A parameter change shows its effect on the next frame run, so SetInteger comes
 * before RunFrame. Time advances by the frame length passed in, scaled by the static
 * GameClock.TimeScale, which Start puts back to 1.
 */
using Hookline.Engine.Animation;
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;

namespace Hookline.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Four of these steps make up the default 0.1 s fade, so two steps land on its midpoint.
    /// </summary>
    private const float Frame = 0.025f;

    /// <summary>
    /// Low and High differ in both arm pitch (0 and 90 degrees) and hips height (1 and 0.5), so a
    /// half blend must give 45 degrees and 0.75.
    /// </summary>
    private static readonly AnimationClip Low = AnimationScene.Pose("low", armPitch: 0f, hipsHeight: 1f);
    private static readonly AnimationClip High = AnimationScene.Pose("high", armPitch: 90f, hipsHeight: 0.5f);

    private static AnimatorController TwoPoses(float fade = 0.1f) =>
        new("poses", "state", [new ClipChoice(0, Low), new ClipChoice(1, High)], fade);

    [Fact]
    public void ChangingState_PicksTheNewClip_AfterBlendingFromTheOldPoseForTheFade()
    {
        (Runtime runtime, Animator animator) = AnimationScene.Start(AnimationScene.SmallRig, TwoPoses());
        using (runtime)
        {
            Transform arm = animator.Object.Find("hips/arm")!.Transform;
            Transform hips = animator.Object.Find("hips")!.Transform;
            runtime.RunFrames(3, Frame);
            // No value has been set yet; an unset parameter reads as 0, which selects Low.
            Assert.Same(Low, animator.CurrentClip);
            Assert.Equal(0f, AnimationScene.AngleBetween(arm.LocalRotation, Quaternion.Identity), 3);

            animator.SetInteger("state", 1);
            // The frame that notices the change already counts towards the fade: 2 x 0.025 s is
            // 0.05 s of 0.1 s, a weight of 0.5.
            runtime.RunFrames(2, Frame);

            // Halfway through the 0.1 s fade: halfway between the poses, in rotation and position.
            Assert.True(animator.IsFading);
            Assert.Same(High, animator.CurrentClip);
            Assert.Equal(0.5f, animator.FadeWeight, 4);
            Assert.Equal(0f, AnimationScene.AngleBetween(arm.LocalRotation, Euler.ToRotation(new Vec3(45f, 0f, 0f))), 2);
            Assert.Equal(0.75f, hips.LocalPosition.Y, 4);

            runtime.RunFrames(2, Frame);
            Assert.False(animator.IsFading);
            Assert.Equal(0f, AnimationScene.AngleBetween(arm.LocalRotation, Euler.ToRotation(new Vec3(90f, 0f, 0f))), 2);
            Assert.Equal(0.5f, hips.LocalPosition.Y, 5);
        }
    }

    /// <summary>
    /// Interrupts a fade halfway and checks that the new one starts from the blended pose. Hips at
    /// 0.75 heading for 1 stand at 0.875 after half the fade; starting from High's 0.5 would give
    /// 0.75, and from Low would give 1.
    /// </summary>
    [Fact]
    public void ChangingStateMidFade_BlendsOnFromThePoseAsItStands()
    {
        (Runtime runtime, Animator animator) = AnimationScene.Start(AnimationScene.SmallRig, TwoPoses());
        using (runtime)
        {
            Transform hips = animator.Object.Find("hips")!.Transform;
            runtime.RunFrame(Frame);
            animator.SetInteger("state", 1);
            runtime.RunFrames(2, Frame);
            Assert.Equal(0.75f, hips.LocalPosition.Y, 4);

            animator.SetInteger("state", 0);
            runtime.RunFrames(2, Frame);

            // A fresh fade from 0.75 back to 1: no jump to either end.
            Assert.Equal(0.875f, hips.LocalPosition.Y, 4);
            runtime.RunFrames(2, Frame);
            Assert.Equal(1f, hips.LocalPosition.Y, 5);
        }
    }

    [Fact]
    public void SettingTheValueAlreadyShown_StartsNoFade()
    {
        (Runtime runtime, Animator animator) = AnimationScene.Start(AnimationScene.SmallRig, TwoPoses());
        using (runtime)
        {
            runtime.RunFrame(Frame);
            animator.SetInteger("state", 0);
            animator.SetInteger("other", 5);
            runtime.RunFrame(Frame);

            Assert.False(animator.IsFading);
            // Two frames of elapsed time show that setting the same value did not restart the
            // clip.
            Assert.Equal(2 * Frame, animator.ClipElapsed, 5);
            Assert.Equal(5, animator.GetInteger("other"));
            Assert.Equal(0, animator.GetInteger("never set"));
        }
    }

    /// <summary>
    /// With no fade time the new pose must be complete in the first frame after the change, with no
    /// blended frame between.
    /// </summary>
    [Fact]
    public void FadeOfZero_SwitchesInOneFrame()
    {
        (Runtime runtime, Animator animator) = AnimationScene.Start(AnimationScene.SmallRig, TwoPoses(fade: 0f));
        using (runtime)
        {
            runtime.RunFrame(Frame);
            animator.SetInteger("state", 1);
            runtime.RunFrame(Frame);

            Assert.False(animator.IsFading);
            Assert.Equal(0.5f, animator.Object.Find("hips")!.Transform.LocalPosition.Y, 5);
        }
    }

    [Theory]
    [InlineData(ClipWrap.Loop, 2, 45f)]   // 0.5 s: halfway up the first segment
    [InlineData(ClipWrap.Loop, 6, 45f)]   // 1.5 s: halfway from the last key back to the first
    [InlineData(ClipWrap.Loop, 10, 45f)]  // 2.5 s: wrapped round to 0.5 s
    [InlineData(ClipWrap.Once, 6, 90f)]   // 1.5 s: past the last key, which holds
    [InlineData(ClipWrap.Once, 10, 90f)]  // 2.5 s: past the end, still the last key
    public void ClipTime_WrapsForALoop_AndHoldsTheLastKeyForOnce(ClipWrap wrap, int frames, float expectedPitch)
    {
        // Keys at 0 and 1 s in a 2 s clip leave a second after the last key, where the two wrap
        // modes differ: a loop travels back to the first key, and a once clip holds at 90 degrees.
        var swing = new AnimationClip("swing", [AnimationTrack.Rotations("arm", (0f, Vec3.Zero), (1f, new Vec3(90f, 0f, 0f)))], length: 2f, wrap: wrap);
        var controller = new AnimatorController("swing", "state", [new ClipChoice(0, swing)]);
        (Runtime runtime, Animator animator) = AnimationScene.Start(AnimationScene.SmallRig, controller);
        using (runtime)
        {
            runtime.RunFrames(frames, 0.25f);

            Quaternion expected = Euler.ToRotation(new Vec3(expectedPitch, 0f, 0f));
            Assert.Equal(0f, AnimationScene.AngleBetween(animator.Object.Find("hips/arm")!.Transform.LocalRotation, expected), 2);
            // Of the rows above, just the last should report finished: it is a once clip and 10 x
            // 0.25 s passes the 2 s length. At 1.5 s the pose is already held, but the clip is not
            // over.
            Assert.Equal(wrap == ClipWrap.Once && frames * 0.25f >= 2f, swing.IsFinishedAt(animator.ClipElapsed));
        }
    }

    /// <summary>
    /// Once the clip has ended, the animator must leave the bone to other writers, and take it back
    /// when another clip is chosen.
    /// </summary>
    [Fact]
    public void OnceClipPastItsEnd_WritesNoMore_UntilTheStateChanges()
    {
        var raise = new AnimationClip("raise", [AnimationTrack.Rotations("arm", (0f, Vec3.Zero), (0.1f, new Vec3(90f, 0f, 0f)))], wrap: ClipWrap.Once);
        var controller = new AnimatorController("c", "state", [new ClipChoice(0, raise), new ClipChoice(1, Low)], 0f);
        (Runtime runtime, Animator animator) = AnimationScene.Start(AnimationScene.SmallRig, controller);
        using (runtime)
        {
            Transform arm = animator.Object.Find("hips/arm")!.Transform;
            // Six frames are 0.15 s, past the last key at 0.1 s, so the final pose has been
            // written before the arm is moved by hand.
            runtime.RunFrames(6, Frame);
            arm.LocalRotation = Euler.ToRotation(new Vec3(0f, 0f, 20f));
            Quaternion moved = arm.LocalRotation;
            runtime.RunFrames(3, Frame);
            // Exact equality is meant: even rewriting a nearly equal rotation would show here.
            Assert.Equal(moved, arm.LocalRotation);

            animator.SetInteger("state", 1);
            runtime.RunFrame(Frame);
            // Low holds the arm at zero pitch and this controller has no fade, so one frame clears
            // the 20 degree roll.
            Assert.Equal(0f, AnimationScene.AngleBetween(arm.LocalRotation, Quaternion.Identity), 3);
        }
    }

    [Fact]
    public void SplineThroughEvenlySpreadKeys_PassesEveryKeyWithoutOvershootingALine()
    {
        // Keys on a straight line: the curve through them is the line itself.
        var track = AnimationTrack.Positions("hips", (0f, Vec3.Zero), (1f, VecMath.Up), (2f, 2 * VecMath.Up), (3f, 3 * VecMath.Up));
        // The step of 0.25 is exact in binary, so the loop reaches 3 and samples the keys
        // themselves as well as three points inside each segment. Height equals time along this
        // line, which makes t the expected value.
        for (float t = 0f; t <= 3f; t += 0.25f)
        {
            Vector4 value = track.Sample(t, 3f, loop: false, KeyEase.Spline);
            Assert.Equal(t, value.Y, 4);
        }
    }

    /// <summary>
    /// While disabled, the animator must write no bone but still remember parameter changes.
    /// Enabling it again then plays the clip for the current value from its start, without a fade
    /// from the frozen pose.
    /// </summary>
    [Fact]
    public void DisabledAnimator_LeavesThePoseWhereItIs_AndEnablingStartsTheClipOver()
    {
        var controller = new AnimationLibrary(AnimationScene.ContentRoot()).LoadController("runner");
        RigDescription rig = new AnimationLibrary(AnimationScene.ContentRoot()).LoadRig("runner");
        (Runtime runtime, Animator animator) = AnimationScene.Start(() => RigBuilder.Build(rig), controller);
        using (runtime)
        {
            animator.SetInteger("state", 1);
            runtime.RunFrames(20);
            var bones = new List<SceneObject>();
            animator.Object.CollectSubtree(bones);

            animator.Enabled = false;
            Quaternion[] frozen = [.. bones.Select(b => b.Transform.LocalRotation)];
            Vec3 hips = animator.Object.Find("hips")!.Transform.LocalPosition;
            Transform hand = animator.Object.Find("hips/spine/chest/upperArm.R/lowerArm.R/hand.R")!.Transform;
            hand.LocalRotation = Euler.ToRotation(new Vec3(0f, 0f, 30f)); // as physics would move a bone
            // The snapshot was taken before the hand moved, so its entry is replaced; the loop
            // below then proves that the hand-made change survives as well. Entries match bones by
            // index.
            frozen[bones.IndexOf(hand.Object)] = hand.LocalRotation;
            // Set while disabled, this value selects the clip seen after enabling.
            animator.SetInteger("state", 7);
            runtime.RunFrames(30);

            for (int i = 0; i < bones.Count; i++)
            {
                Assert.Equal(frozen[i], bones[i].Transform.LocalRotation);
            }

            Assert.Equal(hips, animator.Object.Find("hips")!.Transform.LocalPosition);

            animator.Enabled = true;
            runtime.RunFrame(1f / 60f);
            Assert.Equal("runner/throw", animator.CurrentClip!.Name);
            Assert.False(animator.IsFading);
            // One frame of elapsed time, not 20 or more, shows that the clip began again.
            Assert.Equal(1f / 60f, animator.ClipElapsed, 5);
        }
    }

    /// <summary>
    /// An unmapped value leaves the current clip running without a restart: one frame before the
    /// change and five after give 6 x 0.025 s. Those five frames all see the value 9, yet one log
    /// line is expected.
    /// </summary>
    [Fact]
    public void ValueWithoutAClip_KeepsTheClipPlaying_AndSaysSoOnce()
    {
        var log = new GameLog(toStandardOutput: false, capture: true);
        (Runtime runtime, Animator animator) = AnimationScene.Start(AnimationScene.SmallRig, TwoPoses(), log);
        using (runtime)
        {
            runtime.RunFrame(Frame);
            animator.SetInteger("state", 9);
            runtime.RunFrames(5, Frame);

            Assert.Same(Low, animator.CurrentClip);
            Assert.Equal(6 * Frame, animator.ClipElapsed, 4);
            Assert.Single(log.Lines, l => l.Contains("'state' = 9 has no clip", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void TrackNamingAMissingObject_IsSkippedWithOneLogLine_WhileTheRestPlays()
    {
        // SmallRig has no "tail", so the first track cannot be bound; the hips track after it must
        // still play.
        var clip = new AnimationClip(
            "partial",
            [AnimationTrack.Rotations("tail", (0f, new Vec3(10f, 0f, 0f))), AnimationTrack.Positions("hips", (0f, new Vec3(0f, 2f, 0f)))]);
        var log = new GameLog(toStandardOutput: false, capture: true);
        (Runtime runtime, Animator animator) = AnimationScene.Start(AnimationScene.SmallRig, new AnimatorController("c", "state", [new ClipChoice(0, clip)]), log);
        using (runtime)
        {
            runtime.RunFrames(3, Frame);

            Assert.Equal(2f, animator.Object.Find("hips")!.Transform.LocalPosition.Y);
            Assert.Single(log.Lines, l => l.Contains("'tail'", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void SlowMotion_SlowsTheClip()
    {
        (Runtime runtime, Animator animator) = AnimationScene.Start(AnimationScene.SmallRig, TwoPoses());
        using (runtime)
        {
            GameClock.TimeScale = 0.5f;
            runtime.RunFrames(4, Frame);
            // The scale is static and outlives this runtime, so it is restored before the
            // assertion, which would end the test early if it failed.
            GameClock.TimeScale = 1f;

            // Four frames at half speed advance the clip by two frames' worth.
            Assert.Equal(2 * Frame, animator.ClipElapsed, 5);
        }
    }
    /// <summary>
    /// Values are kept by parameter name whether or not the current controller reads them. Setting
    /// "mode" has no effect under a controller driven by "state", but selects High as soon as a
    /// controller driven by "mode" takes over.
    /// </summary>
    [Fact]
    public void ParameterOfANewController_IsTheValueSetEarlier_AndOtherNamesChangeNothing()
    {
        (Runtime runtime, Animator animator) = AnimationScene.Start(AnimationScene.SmallRig, TwoPoses(fade: 0f));
        using (runtime)
        {
            animator.SetInteger("mode", 1);
            runtime.RunFrames(2, Frame);
            Assert.Same(Low, animator.CurrentClip);

            animator.Controller = new AnimatorController("by mode", "mode", [new ClipChoice(0, Low), new ClipChoice(1, High)], 0f);
            runtime.RunFrames(2, Frame);
            Assert.Same(High, animator.CurrentClip);

            // If "state" still counted, 0 would select Low, so staying on High shows that the name
            // is ignored now.
            animator.SetInteger("state", 0);
            runtime.RunFrames(2, Frame);
            Assert.Same(High, animator.CurrentClip);
            animator.SetInteger("mode", 0);
            runtime.RunFrames(2, Frame);
            Assert.Same(Low, animator.CurrentClip);
        }
    }

    /// <summary>
    /// Animators that share one clip must not disturb each other's sampling, whether they are at
    /// the same time, at different times or on different threads. The track, clip and controller
    /// are shared by both Play calls, while each call builds its own runtime and animators.
    /// </summary>
    [Fact]
    public async Task AnimatorsSharingAClip_EachShowTheClipAtTheirOwnTime_InStepOrNot_OnAnyThread()
    {
        AnimationTrack swing = AnimationTrack.Rotations("arm", (0f, new Vec3(0f, 0f, 0f)), (0.3f, new Vec3(60f, 10f, 0f)), (0.7f, new Vec3(-20f, 0f, 30f)));
        var clip = new AnimationClip("swing", [swing], length: 1f, ease: KeyEase.Spline);
        var controller = new AnimatorController("swing", "state", [new ClipChoice(0, clip)], 0f);

        // Each scene holds two animators started together and one started later, stepping at its own rate.
        void Play(float frame)
        {
            var animators = new List<Animator>();
            var catalog = new SceneCatalog();
            catalog.Add("test/shared-clip", scene =>
            {
                for (int i = 0; i < 3; i++)
                {
                    SceneObject model = AnimationScene.SmallRig();
                    scene.Add(model);
                    Animator animator = model.AddComponent<Animator>();
                    animator.Controller = controller;
                    // The third animator stays off until frame 7, so it runs seven frames behind
                    // the other two, which move in step.
                    animator.Enabled = i < 2;
                    animators.Add(animator);
                }
            });
            using var runtime = new Runtime(catalog, new GameLog(toStandardOutput: false)) { RethrowHookErrors = true };
            runtime.LoadSceneNow(0);
            // Ninety frames last 1.5 s at 60 per second and 1.8 s at 50, so the 1 s clip wraps
            // round in both runs.
            for (int f = 0; f < 90; f++)
            {
                if (f == 7)
                {
                    animators[2].Enabled = true;
                }

                runtime.RunFrame(frame);
                foreach (Animator animator in animators)
                {
                    if (!animator.Enabled)
                    {
                        continue;
                    }

                    // The expected pose is sampled straight from the track at this animator's own
                    // elapsed time, and the four components are read back as a quaternion.
                    Vector4 expected = swing.Sample(clip.TimeAt(animator.ClipElapsed), clip.Length, loop: true, KeyEase.Spline);
                    Quaternion actual = animator.Object.Find("hips/arm")!.Transform.LocalRotation;
                    Assert.True(AnimationScene.AngleBetween(actual, new Quaternion(expected.X, expected.Y, expected.Z, expected.W)) < 0.05f, $"frame {f}");
                }
            }
        }

        // Starting the task first lets the two runs overlap; awaiting it afterwards brings an
        // assertion failure from the other thread into this test.
        Task other = Task.Run(() => Play(1f / 50f));
        Play(1f / 60f);
        await other;
    }
}
