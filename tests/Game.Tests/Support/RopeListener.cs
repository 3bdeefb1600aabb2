/*
 * Records what the aiming and hook classes raise through their static events, for tests that check
 * order and timing. Handlers turn most raises into a line of text stamped with the game time,
 * while hook coordinates go to Reports with the name of the hook class. Subscriptions last while
 * the component is enabled, and Forget clears both lists so a test can look at one phase alone.
 */
using System.Globalization;
using Hookline.Engine.Core;
using Hookline.Game.Rope;

namespace Hookline.Game.Tests.Support;

/// <summary>
/// Hears the throw and hook channels under the subscription rule and writes each raise with the game
/// time it came at; position reports are kept apart, one per report, in order.
/// </summary>
public sealed class RopeListener : Component
{
    /// <summary>
    /// Kept in the order raised. TimeOf needs exactly one entry with its text and throws on none or
    /// several, so call Forget before timing a repeated event.
    /// </summary>
    private readonly List<(string Line, float Time)> _heard = [];

    public IReadOnlyList<(string Line, float Time)> Heard => _heard;

    public List<(string Hook, Vec3 Position)> Reports { get; } = [];

    /// <summary>
    /// A new array on each read, so one taken earlier does not change with later raises.
    /// </summary>
    public string[] Lines => [.. _heard.Select(h => h.Line)];

    /// <summary>The game time of the only raise written as <paramref name="line"/>.</summary>
    public float TimeOf(string line) => _heard.Single(h => h.Line == line).Time;

    /// <summary>Drops what was heard so far.</summary>
    public void Forget()
    {
        _heard.Clear();
        Reports.Clear();
    }

    /// <summary>
    /// Rounds to at most three decimals and drops trailing zeros, with a point in any culture:
    /// Teleporting to (1.23456, 0, -2) gives "Teleporting(1.235,0,-2)". Tests can use it to build
    /// the text they expect.
    /// </summary>
    public static string Point(string name, Vec3 p) =>
        string.Create(CultureInfo.InvariantCulture, $"{name}({p.X:0.###},{p.Y:0.###},{p.Z:0.###})");

    protected override void OnEnabled() => Subscribe();

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    private void Subscribe()
    {
        Aim2.Throw += OnThrow;
        Aim2.ThrowRun += OnThrowRun;
        Aim2.Teleporting += OnTeleporting;
        Aim2.HasHook += OnHasHook;
        Aim2.SideDutch += OnSideDutch;
        FailHook.DestroyRope += OnFailDestroyRope;
        Hook.TargetPos += OnHookTargetPos;
        FailHook.TargetPos += OnFailTargetPos;
        SetFinalVelocityRope.OnSetRopeVelocity += OnSetRopeVelocity;
        Aim.Teleporting += OnAimTeleporting;
        Aim.HasHook += OnAimHasHook;
        Hook.SendHookCoords += OnHookCoords;
        FailHook.SendHookCoords += OnFailCoords;
        HookFinal.SendHookCoords += OnFinalCoords;
    }

    /// <summary>
    /// Must mirror Subscribe line for line: the events are static, so a handler left out here would
    /// keep a destroyed listener recording.
    /// </summary>
    private void Unsubscribe()
    {
        Aim2.Throw -= OnThrow;
        Aim2.ThrowRun -= OnThrowRun;
        Aim2.Teleporting -= OnTeleporting;
        Aim2.HasHook -= OnHasHook;
        Aim2.SideDutch -= OnSideDutch;
        FailHook.DestroyRope -= OnFailDestroyRope;
        Hook.TargetPos -= OnHookTargetPos;
        FailHook.TargetPos -= OnFailTargetPos;
        SetFinalVelocityRope.OnSetRopeVelocity -= OnSetRopeVelocity;
        Aim.Teleporting -= OnAimTeleporting;
        Aim.HasHook -= OnAimHasHook;
        Hook.SendHookCoords -= OnHookCoords;
        FailHook.SendHookCoords -= OnFailCoords;
        HookFinal.SendHookCoords -= OnFinalCoords;
    }

    private void Write(string line) => _heard.Add((line, Clock.Time));

    private void OnThrow() => Write("Throw");

    private void OnThrowRun() => Write("ThrowRun");

    private void OnTeleporting(Vec3 destination) => Write(Point("Teleporting", destination));

    private void OnHasHook() => Write("HasHook");

    private void OnSideDutch(int side) => Write(string.Create(CultureInfo.InvariantCulture, $"SideDutch({side})"));

    private void OnFailDestroyRope() => Write("FailHook.DestroyRope");

    /// <summary>
    /// The position is left out of the line, so a test matches the raise by name alone.
    /// </summary>
    private void OnHookTargetPos(Vec3 position) => Write("Hook.TargetPos");

    private void OnFailTargetPos(Vec3 position) => Write("FailHook.TargetPos");

    private void OnSetRopeVelocity() => Write("OnSetRopeVelocity");

    /// <summary>
    /// Aim and Aim2 both raise Teleporting and HasHook; the "Aim." prefix tells them apart from the
    /// bare names used for Aim2.
    /// </summary>
    private void OnAimTeleporting(Vec3 destination) => Write(Point("Aim.Teleporting", destination));

    private void OnAimHasHook() => Write("Aim.HasHook");

    /// <summary>
    /// The three hook classes share one list, so their reports stay in the order they came, without
    /// a time.
    /// </summary>
    private void OnHookCoords(Vec3 position) => Reports.Add(("Hook", position));

    private void OnFailCoords(Vec3 position) => Reports.Add(("FailHook", position));

    private void OnFinalCoords(Vec3 position) => Reports.Add(("HookFinal", position));
}
