using Hookline.Engine.Content;
using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Game.Input;
using Hookline.Game.Player;

namespace Hookline.Reliability.Input;

/// <summary>
/// Each scene with a runner played for 20,000 frames by seeded random input. No component throws, the
/// runner's position is always a number, slow motion never outlives the finger, and the runner is
/// never stuck: within any 15 s of game time it moves on along +z, or its attempt has ended (a
/// ragdoll, or a fall out of the level), after which the scene is loaded afresh as the game would.
/// </summary>
public sealed class InputFuzzTests : IDisposable
{
    private const int Frames = 20_000;
    private const float FrameTime = 1f / 60f;
    private const float StuckSeconds = 15f;
    private const float Advance = 0.5f;
    private const float FallenOutBelow = -30f;
    private const int SlowMotionGraceFrames = 60;

    private readonly ScriptedInput _script = new();
    private string _scene = string.Empty;
    private readonly Runtime _runtime;

    public InputFuzzTests()
    {
        GameClock.TimeScale = 1f;
        SceneCatalog catalog = GameScenes.Build(ContentLibrary.Open(GameScenes.Types()));
        _runtime = new Runtime(catalog, new GameLog(toStandardOutput: false)) { RethrowHookErrors = true, InputSource = _script };
    }

    public void Dispose()
    {
        _runtime.Dispose();
        GameClock.TimeScale = 1f;
    }

    [Theory]
    [InlineData("sandbox/run", 1)]
    [InlineData("sandbox/run", 2)]
    [InlineData("sandbox/run", 3)]
    [InlineData("sandbox/flow", 1)]
    [InlineData("sandbox/flow", 2)]
    public void RandomInput_NeverThrowsStrandsTheRunnerOrLeavesTheGameSlowed(string scene, int seed)
    {
        _scene = scene;
        var fuzzer = new InputFuzzer(_script, seed);
        int attempts = 0;
        PersMover mover = StartAttempt(ref attempts);
        float sinceAdvance = 0f;
        float windowZ = mover.Transform.Position.Z;
        int untouchedFrames = 0;
        for (int frame = 0; frame < Frames; frame++)
        {
            string where = $"{scene}, seed {seed}, frame {frame}, attempt {attempts}";
            fuzzer.Step();
            try
            {
                _runtime.RunFrame(FrameTime);
            }
            catch (Exception e)
            {
                Assert.Fail($"{where}: {e}");
            }

            Vec3 position = mover.Transform.Position;
            Assert.True(float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z), $"{where}: the runner is at {position}");

            // While the joystick is off (a flight) an aim opened in the take-off holds its slow motion
            // until the landing brings the joystick back; from then on it must not outlive the finger.
            // A tutorial prompt holds the game slowed on purpose until it is closed.
            untouchedFrames = fuzzer.AnyFingerDown || !Stick.Enabled || PromptShown ? 0 : untouchedFrames + 1;
            Assert.True(untouchedFrames < SlowMotionGraceFrames || GameClock.TimeScale == 1f, $"{where}: time scale {GameClock.TimeScale} with no finger down for {untouchedFrames} frames ({StickState()})");

            if (!mover.Enabled || position.Y < FallenOutBelow)
            {
                fuzzer.LiftAll();
                mover = StartAttempt(ref attempts);
                sinceAdvance = 0f;
                windowZ = mover.Transform.Position.Z;
                continue;
            }

            if (!mover.isStart || position.Z > windowZ + Advance)
            {
                sinceAdvance = 0f;
                windowZ = position.Z;
            }
            else
            {
                sinceAdvance += _runtime.Clock.ScaledFrameDelta;
                Assert.True(sinceAdvance < StuckSeconds, $"{where}: the runner has not moved on along z for {StuckSeconds} s, at {position} (fly {mover.isFly}, climb {mover.isClimb}, fall {mover.isFall}, last aimed at {_runtime.Scene.FindFirst<Game.Rope.Aim2>()?.aimObject?.Name ?? "nothing"}, touching {mover.tempCollisionObj?.Name ?? "nothing"})");
            }
        }

        Assert.True(attempts > 1, "the run never ended: the fuzz did not reach the ragdoll or a fall");
    }

    private bool PromptShown => _runtime.Scene.FindFirst<TutorUIOff>() is not null;

    private JoyStick Stick => _runtime.Scene.FindFirst<JoyStick>()!;

    private string StickState() => $"joystick {(Stick.Enabled ? "on" : "off")}, {(Stick.Dragging ? "dragging" : "idle")}";

    private PersMover StartAttempt(ref int attempts)
    {
        // As the level manager does on every load: an attempt starts at full speed.
        GameClock.TimeScale = 1f;
        attempts++;
        _runtime.LoadSceneNow(_scene);
        _runtime.RunFrames(2);
        return _runtime.Scene.FindFirst<PersMover>() ?? throw new InvalidOperationException($"{_scene} has no runner");
    }
}
