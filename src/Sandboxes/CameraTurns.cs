using Hookline.Engine.Cameras;
using Hookline.Engine.Core;

namespace Hookline.Sandboxes;

/// <summary>
/// Gives the three sandbox cameras turns by priority on a fixed timetable, and eases the centre and
/// look cameras' field of view and roll the way the game does during a flight: wider, then tilted.
/// </summary>
public sealed class CameraTurns : Component
{
    /// <summary>Seconds of one full round of turns.</summary>
    public const float Round = 12f;

    [SceneField]
    public VirtualCamera? StartCamera { get; set; }

    [SceneField]
    public VirtualCamera? CentreCamera { get; set; }

    [SceneField]
    public VirtualCamera? LookCamera { get; set; }

    protected override void OnFrame()
    {
        float t = Clock.Time % Round;
        SetPriorities(t);
        EaseLens(t, Clock.DeltaTime);
    }

    private void SetPriorities(float t)
    {
        if (StartCamera is null || CentreCamera is null || LookCamera is null)
        {
            return;
        }

        // 0–1.5 s the wide start view, then the centre camera, the look camera from 6.5 s to 9 s, centre again.
        StartCamera.Priority = t < 1.5f ? 10 : 0;
        bool look = t is >= 6.5f and < 9f;
        CentreCamera.Priority = look ? 0 : 1;
        LookCamera.Priority = look ? 1 : 0;
    }

    private void EaseLens(float t, float dt)
    {
        if (CentreCamera is null || LookCamera is null)
        {
            return;
        }

        bool wide = t is >= 2.5f and < 6f;
        float fieldGoal = wide ? 65f : 55f;
        float rollGoal = t is >= 3f and < 6f ? -5f : t is >= 9.5f and < 11.5f ? 5f : 0f;
        float rate = wide ? 2f : 4f;
        CentreCamera.FieldOfView = Lerp(CentreCamera.FieldOfView, fieldGoal, dt * rate);
        LookCamera.FieldOfView = Lerp(CentreCamera.FieldOfView, fieldGoal, dt * rate);
        CentreCamera.Roll = Lerp(CentreCamera.Roll, rollGoal, dt * 2f);
        LookCamera.Roll = Lerp(CentreCamera.Roll, rollGoal, dt * 2f);
    }

    private static float Lerp(float a, float b, float t) => Hookline.Engine.Core.Math.VecMath.Lerp(a, b, t);
}
