/*
 * Checks that an animator can drive scale and opacity, as needed for showing a UI panel. Both
 * tests animate the small tree from Panel, one with a clip built in code and the other with the
 * ui-show controller from the game's content. Opacity is read back from the FadingPanel
 * components.
 */
using Hookline.Engine.Animation;
using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Animation;

public sealed class ShowAnimationTests
{
    /// <summary>
    /// Panel and label each get a FadingPanel, so a test can tell whether a track reached only the
    /// object it names. Start receives this method as its build step, so every test has a fresh
    /// tree.
    /// </summary>
    private static SceneObject Panel()
    {
        var panel = new SceneObject("panel");
        panel.AddComponent<FadingPanel>();
        var label = new SceneObject("label");
        label.AddComponent<FadingPanel>();
        panel.AddChildDuringBuild(label);
        return panel;
    }

    [Fact]
    public void ScaleAndAlphaTracks_DriveTheOwnTransformAndAChildsOpacity()
    {
        var clip = new AnimationClip(
            "pop",
            [
                AnimationTrack.Scales(".", (0f, new Vec3(0f)), (0.4f, new Vec3(2f, 1f, 1f))),
                AnimationTrack.Alphas("label", (0f, 0f), (0.4f, 1f)),
            ],
            wrap: ClipWrap.Once);
        (Runtime runtime, Animator animator) = AnimationScene.Start(Panel, new AnimatorController("pop", "state", [new ClipChoice(0, clip)], 0f));
        using (runtime)
        {
            // Two frames of 0.1 s reach the middle of the 0.4 s clip: scale x goes from 0 to 2 and
            // stands at 1, while y and z stand at 0.5. The controller's fade of 0 keeps blending
            // out of these numbers.
            runtime.RunFrames(2, 0.1f);

            Assert.Equal(new Vec3(1f, 0.5f, 0.5f), animator.Transform.LocalScale);
            Assert.Equal(0.5f, animator.Object.Find("label")!.GetComponent<FadingPanel>()!.Alpha, 5);
            Assert.Equal(1f, animator.GetComponent<FadingPanel>()!.Alpha); // not driven: left alone
        }
    }

    [Fact]
    public void ShowClipFromContent_PopsAndFadesIn_AndPlaysAgainEachTimeThePanelIsShown()
    {
        AnimatorController show = new AnimationLibrary(AnimationScene.ContentRoot()).LoadController("ui-show");
        (Runtime runtime, Animator animator) = AnimationScene.Start(Panel, show);
        using (runtime)
        {
            FadingPanel panel = animator.GetComponent<FadingPanel>()!;
            runtime.RunFrame(1f / 60f);
            Assert.True(panel.Alpha < 0.2f, $"alpha {panel.Alpha} at the start of the show");
            Assert.True(animator.Transform.LocalScale.X < 0.7f);

            runtime.RunFrames(30);
            Assert.Equal(1f, panel.Alpha, 5);
            Assert.Equal(Vec3.One, animator.Transform.LocalScale);

            animator.Object.SetActive(false);
            // Frames pass while the panel is hidden. One frame after it is shown again the opacity
            // must be low, which proves that the clip restarted and did not stay on its last pose.
            runtime.RunFrames(5);
            animator.Object.SetActive(true);
            runtime.RunFrame(1f / 60f);
            Assert.True(panel.Alpha < 0.2f, $"alpha {panel.Alpha} when shown again");
        }
    }
}
