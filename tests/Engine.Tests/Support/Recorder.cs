/*
 * Turns component hooks into text entries, so a test can compare the order of calls with an
 * expected list. The overrides go through Note, which puts Label in front.
 */
using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Support;

/// <summary>A component that writes every hook it receives to a shared journal as "name:hook".</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Starts as a separate list; give several recorders the same one to see their hooks
    /// interleaved.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "?";

    public int Frames { get; private set; }

    public int ScheduledRuns { get; private set; }

    public void Note(string what) => Journal.Add($"{Label}:{what}");

    /// <summary>
    /// No hook here calls this; a test has to call or schedule it.
    /// </summary>
    public void Tick()
    {
        ScheduledRuns++;
        Note("tick");
    }

    protected override void OnCreate() => Note("create");

    protected override void OnEnabled() => Note("enable");

    protected override void OnFirstFrame() => Note("first");

    protected override void OnFrame()
    {
        Frames++;
        Note("frame");
    }

    protected override void OnLateFrame() => Note("late");

    protected override void OnPhysicsStep() => Note("step");

    protected override void OnDisabled() => Note("disable");

    protected override void OnDestroyed() => Note("destroy");
}
