/*
 * Replays the throw sandbox's own script and checks the scene at chosen frame numbers: a hook that
 * flies and sticks, its return, a failed throw, and the final hook on the finish rope. RunTo moves
 * the runtime to each mark, and the marks must rise because it can only go forward.
 */
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Engine.Input;
using Hookline.Engine.Physics;
using Hookline.Game.Rope;

namespace Hookline.Hookline.Tests.Sandboxes;

/// <summary>The shipped throw sandbox, driven headless by its own screenshot script.</summary>
public sealed class ThrowSandboxTests
{
    [Fact]
    public void ThrowScript_ThrowsSticksReturnsAndSwitchesToTheFinishRope_OnTheShippedTemplates()
    {
        ContentLibrary library = ContentLibrary.Open(GameScenes.Types());
        string script = File.ReadAllText(Path.Combine(library.Root, "scripts", "throw-sandbox.txt"));
        var log = new GameLog(toStandardOutput: false, capture: true);
        using var runtime = new Runtime(GameScenes.Build(library), log) { RethrowHookErrors = true };
        runtime.InputSource = ScriptedInput.Parse(script, "throw-sandbox.txt");
        runtime.LoadSceneNow("sandbox/throw");
        Scene scene = runtime.Scene;
        SceneObject rope = scene.FindObject("Rope")!;

        try
        {
            // The marks follow the timing of the shipped script, so changing the script means
            // choosing them anew.
            RunTo(runtime, 72);
            Hook hook = scene.FindFirst<Hook>()!;
            Assert.Equal("Hook", hook.Object.Tag);
            Assert.False(hook.GetComponent<RigidBody>()!.IsKinematic);
            Assert.True(rope.ActiveSelf);

            RunTo(runtime, 100);
            Assert.False(hook.GetComponent<SphereCollider>()!.Enabled);
            Vec3 stuck = hook.Transform.Position;
            Assert.InRange(stuck.Z, 10f, 16f);
            Assert.InRange(stuck.Y, 0.2f, 0.8f);
            // The rope is drawn as one straight piece, with exactly two points: its own position
            // and the stuck hook.
            Assert.Equal([rope.Transform.Position, stuck], rope.GetComponent<LineRenderer>()!.Points);

            RunTo(runtime, 170);
            // The reference taken at frame 72 is kept, so the destroyed hook can still be asked
            // about.
            Assert.True(hook.Object.IsDestroyed);
            Assert.False(rope.ActiveSelf);

            RunTo(runtime, 215);
            FailHook fail = scene.FindFirst<FailHook>()!;
            Assert.True(rope.ActiveSelf);
            RunTo(runtime, 330);
            Assert.True(fail.Object.IsDestroyed);
            Assert.False(rope.ActiveSelf);

            RunTo(runtime, 370);
            Assert.Null(scene.FindObject("Finish rope volume"));

            RunTo(runtime, 480);
            HookFinal final = scene.FindFirst<HookFinal>()!;
            Assert.True(final.GetComponent<RigidBody>()!.IsKinematic);
            Assert.InRange(final.Transform.Position.X, -5.5f, -0.5f);
            Assert.InRange(final.Transform.Position.Z, 19.5f, 26.5f);
            // The log was captured from the start, so a single line written during the run fails
            // the test.
            Assert.Empty(log.Lines);
        }
        finally
        {
            // Reset in a finally block because a failed assertion would otherwise leave the static
            // time scale changed for later tests.
            GameClock.TimeScale = 1f;
        }
    }

    private static void RunTo(Runtime runtime, long frame)
    {
        // The target is an absolute frame count, not a number of frames to add; a frame already
        // reached runs nothing.
        while (runtime.Clock.FrameCount < frame)
        {
            runtime.RunFrame(1f / 60f);
        }
    }
}
