/*
 * Plays the run sandbox with the real character: the start of the run, a throw across a gap, a
 * wall climb, the landing, and the ragdoll keys. The constructor loads the scene, lets it run ten
 * frames and then takes the runner and its mover from it. Tests feed touches and keys into the
 * shared script and advance the shared runtime, mostly through Until, which steps until a
 * condition holds. Dispose closes the runtime and sets the static time scale back to 1.
 */
using Hookline.Engine.Animation;
using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Engine.Input;
using Hookline.Engine.Physics;
using Hookline.Game.Input;
using Hookline.Game.Player;
using Hookline.Game.Rope;
using Hookline.Sandboxes;

namespace Hookline.Hookline.Tests.Sandboxes;

/// <summary>The run sandbox played headless with scripted input, on the real character template.</summary>
public sealed class RunSandboxTests : IDisposable
{
    private readonly ScriptedInput _script = new();
    private readonly Runtime _runtime;

    public RunSandboxTests()
    {
        GameClock.TimeScale = 1f;
        SceneCatalog catalog = GameScenes.Build(ContentLibrary.Open(GameScenes.Types()));
        _runtime = new Runtime(catalog, new GameLog(toStandardOutput: false, capture: true)) { RethrowHookErrors = true, InputSource = _script };
        _runtime.LoadSceneNow("sandbox/run");
        _runtime.RunFrames(10);
        Runner = _runtime.Scene.FindFirst<RunSandbox>()!.Runner!;
        Mover = Runner.GetComponent<PersMover>()!;
    }

    private SceneObject Runner { get; }

    private PersMover Mover { get; }

    /// <summary>
    /// The animator's state number: the tests expect 1 when running, 2 and then 3 on the wall. It
    /// can't be read after a ragdoll drop, because the model is then no longer found under the
    /// runner.
    /// </summary>
    private int State => Runner.Find("Model")!.GetComponent<Animator>()!.GetInteger("state");

    [Fact]
    public void Run_StartsAtTheFirstRelease_ThrowCrossesTheGap_WallIsClimbedAndRunOver_NextPieceIsReached()
    {
        // Without a touch the runner must not move at all, so the positions are compared exactly.
        Vec3 standing = Runner.Transform.Position;
        _runtime.RunFrames(30);
        Assert.Equal(standing, Runner.Transform.Position);
        JoyStick stick = _runtime.Scene.FindFirst<JoyStick>()!;
        Assert.False(stick.Enabled);

        _script.Press(new Vec2(270, 500));
        _runtime.RunFrames(2);
        _script.Release();
        _runtime.RunFrames(2);
        Assert.True(Mover.isStart);
        Assert.True(stick.Enabled);
        Assert.Equal(1, State);

        // Near the end of the first piece, a short drag down aims at the next piece.
        Until(() => Runner.Transform.Position.Z > 8f, 200);
        _script.Press(new Vec2(270, 600));
        // Nine steps of 4 pixels, one per frame, drag from 600 down to 564.
        for (int i = 1; i <= 9; i++)
        {
            _script.MoveTo(new Vec2(270, 600 - (4 * i)));
            _runtime.RunFrame(1f / 60f);
        }

        _script.Release();
        Until(() => Mover.isFly, 60);
        Assert.False(stick.Enabled);

        // The hook is out ahead of the character, on the next piece, with the rope from the hand to it.
        SceneObject rope = _runtime.Scene.FindFirst<RunSandbox>()!.Rope!;
        Hook hook = _runtime.Scene.FindFirst<Hook>()!;
        Assert.True(rope.ActiveInHierarchy);
        Until(() => hook.Transform.Position.Z > 18f, 60);
        _runtime.RunFrame(1f / 60f);
        // Both positions are read after the same frame, so the end of the line must have followed
        // the hook within that frame.
        Assert.Equal(hook.Transform.Position, rope.GetComponent<LineRenderer>()!.GetPoint(1));
        // The object last touched can be null, hence the null-safe access.
        Until(() => Mover.tempCollisionObj?.Name == "Ground 1", 200);

        // Landing ends the rope: the hook is destroyed and the line hidden.
        _runtime.RunFrame(1f / 60f);
        Assert.True(hook.Object.IsDestroyed);
        Assert.False(rope.ActiveInHierarchy);
        SceneObject first = _runtime.Scene.FindObject("Ground 0")!;
        // Once the runner has landed on the next piece, the one it left no longer collides and has
        // moved to layer 8.
        Assert.False(first.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(8, first.Layer);
        _runtime.RunFrames(2);
        Assert.True(stick.Enabled);

        // Each wait starts where the one before it stopped, so this chain checks the order too:
        // climbing begins, state 2, state 3 at a height of at least 2.5, climbing ends, and state
        // 1 returns.
        Until(() => Mover.isClimb, 200);
        Until(() => State == 2, 120);
        Until(() => State == 3, 400);
        Assert.True(Runner.Transform.Position.Y >= 2.5f);
        Until(() => !Mover.isClimb, 120);
        Until(() => State == 1, 60);
        Until(() => Mover.tempCollisionObj?.Name == "Ground 2", 300);
        float landedZ = Runner.Transform.Position.Z;
        _runtime.RunFrames(30);
        // Thirty frames must cover about 3 units, or 0.1 per frame, which shows that the runner is
        // back at its normal pace after the wall.
        Assert.InRange(Runner.Transform.Position.Z - landedZ, 2.9f, 3.1f);
        Assert.InRange(Runner.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void DeveloperKeys_FTurnsTheCharacterIntoARagdoll_AndGFreezesIt()
    {
        // The activator is fetched from the runner and keeps its list of bones, so they can still
        // be checked after the model has been detached.
        RagdollActivator ragdoll = Runner.GetComponent<RagdollActivator>()!;

        _script.PressKey(Key.F);
        _runtime.RunFrames(30);

        Assert.False(Mover.Enabled);
        Assert.Null(Runner.Find("Model"));
        Assert.All(ragdoll._bones, b => Assert.False(b.IsKinematic));

        _script.PressKey(Key.G);
        _runtime.RunFrames(2);

        Assert.All(ragdoll._bones, b => Assert.True(b.IsKinematic));
    }

    [Fact]
    public void RagdollWhileRunning_CollapsesWhereTheRunnerStands_InsteadOfBeingFlungForward()
    {
        _script.Press(new Vec2(270, 500));
        _runtime.RunFrames(2);
        _script.Release();
        Until(() => Runner.Transform.Position.Z > 4f, 200);
        Assert.True(Mover.isStart);
        RagdollActivator ragdoll = Runner.GetComponent<RagdollActivator>()!;
        // The first bone serves as the hips, and its path stands for that of the whole body.
        SceneObject hips = ragdoll._bones[0].Object;
        Vec3 before = hips.Transform.Position;

        _script.PressKey(Key.F);
        _runtime.RunFrames(240);

        Vec3 after = hips.Transform.Position;
        float ahead = after.Z - before.Z;
        // At the running pace of 0.1 per frame, 240 frames would carry the runner about 24 units;
        // a limit of 0.8 leaves room only for a collapse on the spot.
        Assert.True(ahead < 0.8f, $"the hips landed {ahead:F2} ahead of where the runner stood");
        Assert.True(MathF.Abs(after.X - before.X) < 0.8f, $"the hips landed {after.X - before.X:F2} to the side");
    }

    [Fact]
    public void RepeatedShortDragsUp_NeverLeaveTheRunnerInFlightForMoreThanFiveSeconds()
    {
        // Every 2 s: press, drag up by 36 pixels in 0.1 s steps, release. Without a backdrop such a
        // drag into the sky throws again at the last point, on the piece the runner already stands on.
        for (int cycle = 0; cycle < 25; cycle++)
        {
            // Cycle 0 presses at 0.5 s, moves at 0.6, 0.7, 0.8 and 0.9 s and releases at 1.55 s;
            // cycle 1 presses at 2.5 s. Each drag is therefore over before the next one begins.
            float t = (cycle * 2f) + 0.5f;
            _script.Add(new ScriptEvent(t, -1, ScriptCommand.Press, new Vec2(270, 600)));
            float[] ys = [590, 580, 570, 564];
            for (int i = 0; i < ys.Length; i++)
            {
                _script.Add(new ScriptEvent(t + (0.1f * (i + 1)), -1, ScriptCommand.Move, new Vec2(270, ys[i])));
            }

            _script.Add(new ScriptEvent(t + 1.05f, -1, ScriptCommand.Release, new Vec2(float.NaN)));
        }

        int flyingFrames = 0;
        int longestFlight = 0;
        // 25 cycles of 2 s make 50 s, which is 3000 frames at 60 per second.
        for (int frame = 0; frame < 3000; frame++)
        {
            _runtime.RunFrame(1f / 60f);
            // The count falls back to 0 in each frame out of flight, so only unbroken flights are
            // measured: 300 frames in a row pass and 301 fail.
            flyingFrames = Mover.isFly ? flyingFrames + 1 : 0;
            longestFlight = Math.Max(longestFlight, flyingFrames);
        }

        Assert.True(longestFlight <= 5 * 60, $"the runner was in flight for {longestFlight / 60f:F1} s on end, at {Runner.Transform.Position}");
    }

    public void Dispose()
    {
        _runtime.Dispose();
        GameClock.TimeScale = 1f;
    }

    /// <summary>
    /// Asks the condition before each frame, so one that already holds costs no frame, and fails
    /// the test when the limit runs out.
    /// </summary>
    private void Until(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            _runtime.RunFrame(1f / 60f);
        }

        Assert.Fail($"the condition did not hold within {maxFrames} frames");
    }
}
