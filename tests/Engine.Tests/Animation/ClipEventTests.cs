/*
 * Checks the calls a clip makes on a component when playback passes an event's time. Two tests
 * build clips in code, play them through AnimationScene.Start with a fixed frame length, and read
 * the number of calls from an EventProbe. The third writes a faulty clip file under a temporary
 * folder and expects LoadClip to throw with the file, the line and the fault. xUnit creates a new
 * instance for each case, so the constructor and Dispose give each case a folder of its own.
 */
using Hookline.Engine.Animation;
using Hookline.Engine.Core;
using Hookline.Engine.Tests.Content;

namespace Hookline.Engine.Tests.Animation;

public sealed class ClipEventTests : IDisposable
{
    /// <summary>
    /// Takes up exactly three lines of YAML. BadEvent_FailsTheClipWithFileLineAndName counts on
    /// that for its line numbers, so a line added here shifts its expected result.
    /// </summary>
    private const string Tracks = "tracks:\n  hips:\n    rotation: { 0: [0, 0, 0] }\n";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "hookline-clip-events-" + Guid.NewGuid().ToString("N"));

    public ClipEventTests() => Directory.CreateDirectory(Path.Combine(_root, AnimationLibrary.ClipFolder));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>A one-second clip with one event: how often it runs over a run of equal frames.</summary>
    public static TheoryData<ClipWrap, float, int, float, int> Passes => new()
    {
        // wrap, event time, frames, frame seconds, calls
        { ClipWrap.Loop, 0.5f, 20, 0.125f, 3 },   // 0.5, 1.5, 2.5
        { ClipWrap.Loop, 0f, 20, 0.125f, 3 },     // the start, then each wrap at 1 and 2
        { ClipWrap.Loop, 1f, 20, 0.125f, 2 },     // the end of each loop: 1 and 2
        { ClipWrap.Loop, 0.5f, 1, 2.5f, 3 },      // one long frame skips over three passes
        { ClipWrap.Loop, 0.3f, 4, 0.05f, 0 },     // not reached yet
        { ClipWrap.Once, 0.5f, 20, 0.125f, 1 },   // a clip played once passes its events once
        { ClipWrap.Once, 1f, 1, 5f, 1 },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void Event_RunsOncePerPassOfItsTime(ClipWrap wrap, float time, int frames, float frameSeconds, int calls)
    {
        // The only key is at 0, so the length of 1 s has to be passed explicitly. A frame of 0.125
        // s is exact in binary, so twenty of them add up to exactly 2.5 s and the last pass in the
        // first row falls on the final frame without a rounding error.
        var clip = new AnimationClip("c", [AnimationTrack.Positions("hips", (0f, Vec3.Zero))], 1f, wrap, events: [new ClipEvent(time, typeof(EventProbe), nameof(EventProbe.Ping))]);
        EventProbe probe = null!;
        (Runtime runtime, Animator _) = AnimationScene.Start(
            () =>
            {
                // The component sits on the parent of the animated object.
                SceneObject model = AnimationScene.SmallRig();
                var holder = new SceneObject("holder");
                holder.AddChildDuringBuild(model);
                probe = holder.AddComponent<EventProbe>();
                // The model is returned, not its holder, so the animator sits below the probe and
                // the event has to find its component by looking up the tree.
                return model;
            },
            new AnimatorController("c", "state", [new ClipChoice(0, clip)]));
        using (runtime)
        {
            runtime.RunFrames(frames, frameSeconds);

            Assert.Equal(calls, probe.Calls);
        }
    }

    [Fact]
    public void ChangingState_StartsTheNewClipsEventsFromItsStart()
    {
        // Idle has no events, so a call counted before the state changes could only come from a
        // clip that is not playing.
        var idle = new AnimationClip("idle", [AnimationTrack.Positions("hips", (0f, Vec3.Zero))], 1f, ClipWrap.Loop);
        var shoot = new AnimationClip("shoot", [AnimationTrack.Positions("hips", (0f, Vec3.Zero))], 1f, ClipWrap.Loop, events: [new ClipEvent(0.25f, typeof(EventProbe), nameof(EventProbe.Ping))]);
        EventProbe probe = null!;
        (Runtime runtime, Animator animator) = AnimationScene.Start(
            () =>
            {
                SceneObject model = AnimationScene.SmallRig();
                probe = model.AddComponent<EventProbe>();
                return model;
            },
            new AnimatorController("c", "state", [new ClipChoice(0, idle), new ClipChoice(2, shoot)], 0.1f));
        using (runtime)
        {
            runtime.RunFrames(10, 0.125f);
            Assert.Equal(0, probe.Calls);

            // The value 2 selects the shoot clip. Ten frames of idle have passed by now, 1.25 s.
            // If that time carried over, shoot would run from 1.25 to 1.5 s and miss its event;
            // started at 0, two frames bring it to 0.25 s and to one call.
            animator.SetInteger("state", 2);
            runtime.RunFrames(2, 0.125f);
            Assert.Equal(1, probe.Calls);

            // Eight more frames are one full second, so shoot goes from 0.25 to 1.25 s and passes
            // its event in the second loop.
            runtime.RunFrames(8, 0.125f);
            Assert.Equal(2, probe.Calls);

            // A disabled animator plays nothing and so calls nothing.
            animator.Enabled = false;
            // These 2 s would pass the event twice more, at 2.25 and 3.25 s, if the disabled
            // animator kept its clock running.
            runtime.RunFrames(16, 0.125f);
            Assert.Equal(2, probe.Calls);
        }
    }

    [Theory]
    [InlineData("events:\n  - { time: 0.5, call: EventProbe.Pong }\n", 2, "event 'EventProbe.Pong': EventProbe has no operation 'Pong' (a public method without parameters)")]
    [InlineData("events:\n  - { time: 0.5, call: EventProbe.Needs }\n", 2, "EventProbe has no operation 'Needs'")]
    [InlineData("events:\n  - { time: 0.5, call: Nobody.Ping }\n", 2, "event 'Nobody.Ping': unknown component type 'Nobody'")]
    [InlineData("events:\n  - { time: 0.5, call: Ping }\n", 2, "an event calls COMPONENT.OPERATION, found 'Ping'")]
    [InlineData("events:\n  - { time: 2, call: EventProbe.Ping }\n", 2, "an event at 2 s lies outside the clip (0 to 1 s)")]
    [InlineData("events:\n  - { call: EventProbe.Ping }\n", 2, "an event needs 'time'")]
    [InlineData("events:\n  - { time: 0, call: EventProbe.Ping, when: now }\n", 2, "unknown field 'when' in an event")]
    [InlineData("events: { time: 0 }\n", 1, "events must be a list")]
    public void BadEvent_FailsTheClipWithFileLineAndName(string events, int eventsLine, string fault)
    {
        File.WriteAllText(Path.Combine(_root, "clips", "bad.yaml"), "length: 1\n" + Tracks + events);

        // Event targets are written as text, so the library gets a set of component types to look
        // the names up in.
        var error = Assert.Throws<ContentException>(() => new AnimationLibrary(_root, ContentFolder.Types()).LoadClip("bad"));

        Assert.EndsWith(Path.Combine("clips", "bad.yaml"), error.File, StringComparison.Ordinal);
        Assert.Equal(4 + eventsLine, error.Line);
        Assert.Contains(fault, error.Fault, StringComparison.Ordinal);
    }
}
