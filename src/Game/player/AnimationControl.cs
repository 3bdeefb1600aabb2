/*
 * Writes one integer animator parameter, so whichever call comes last decides the animation.
 * Handlers for the rope, mover and trigger events are attached while the component is enabled, and
 * they share SetState with the methods that can be called directly. States 3, 5 and 6, and the
 * running form of 7, schedule a return to state 1 after half a second; the others hold until
 * another call. The end of a climb is polled: a trigger stores a height and the frame step
 * compares the character's Y with it.
 */
using Hookline.Engine.Animation;
using Hookline.Engine.Core;
using Hookline.Game.Flow;
using Hookline.Game.Level;
using Hookline.Game.Rope;

namespace Hookline.Game.Player;

/// <summary>Sets the character's animation "state" from the game's channels and from the start screen
/// and the level triggers, and ends a climb once the character has risen to the announced height.</summary>
public sealed class AnimationControl : Component
{
    private const float BackToRunSeconds = 0.5f;

    [SceneField]
    public Animator? _animator;

    public bool isStart;

    /// <summary>
    /// Zero doubles as "no climb top pending", so the check in EndClimbAtTop is idle until a
    /// trigger announces a height.
    /// </summary>
    public float _cuurentTopCoords;

    /// <summary>
    /// The delegates are built once and kept, so subscribing and unsubscribing use the same
    /// instances and allocate nothing.
    /// </summary>
    private readonly Action<float> getUpCoordsHandler;
    private readonly Action flyHandler;
    private readonly Action throwRopeHandler;
    private readonly Action throwRopeAndRunHandler;

    public AnimationControl()
    {
        getUpCoordsHandler = GetUpCoords;
        flyHandler = Fly;
        throwRopeHandler = ThrowRope;
        throwRopeAndRunHandler = ThrowRopeAndRun;
    }

    public void StartGameplay()
    {
        isStart = true;
        Run();
    }

    public void Run() => SetState(1);

    public void Climb() => SetState(2);

    public void ClimbUp()
    {
        SetState(3);
        Schedule(nameof(Run), BackToRunSeconds);
        // Without this the height test would stay true while the character is above the top, and
        // state 3 would restart each frame.
        _cuurentTopCoords = 0f;
    }

    public void Fly() => SetState(4);

    public void Roll()
    {
        SetState(5);
        Schedule(nameof(Run), BackToRunSeconds);
    }

    public void Falling()
    {
        SetState(6);
        Schedule(nameof(Run), BackToRunSeconds);
    }

    public void ThrowRope() => SetState(7);

    public void ThrowRopeAndRun()
    {
        SetState(7);
        Schedule(nameof(Run), BackToRunSeconds);
    }

    public void GetUpCoords(float coordY) => _cuurentTopCoords = coordY;

    protected override void OnEnabled()
    {
        UpPositionObstacleTrigger.SendUpCoords += getUpCoordsHandler;
        PersMover.IsFall += flyHandler;
        Aim2.Throw += throwRopeHandler;
        Aim2.ThrowRun += throwRopeAndRunHandler;
    }

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    protected override void OnFirstFrame() => isStart = false;

    protected override void OnFrame() => EndClimbAtTop();

    private void EndClimbAtTop()
    {
        // With an announced top of 4.2, a Y of 4.1 keeps climbing and 4.2 or more ends the climb.
        if (_cuurentTopCoords != 0f && Transform.Position.Y >= _cuurentTopCoords)
        {
            ClimbUp();
        }
    }

    private void SetState(int value) => _animator?.SetInteger(KEYS.STATE, value);

    private void Unsubscribe()
    {
        UpPositionObstacleTrigger.SendUpCoords -= getUpCoordsHandler;
        PersMover.IsFall -= flyHandler;
        Aim2.Throw -= throwRopeHandler;
        Aim2.ThrowRun -= throwRopeAndRunHandler;
    }
}
