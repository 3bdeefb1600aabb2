/*
 * Checks the aim that throws its hook as soon as the drag is released. Each test builds a
 * ThrowScene with simpleAim, drags to cast the aim ray, usually at a box, and releases to throw.
 * The drag has to come first, because it sets the destination that the throw uses. Results are
 * read from the aim line, the listener's messages and the HookFinal objects in the scene.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Game.Rope;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Rope;

/// <summary>The simple aim: a straight line against the drag, and a hook thrown at once on release.</summary>
public sealed class AimTests
{
    [Fact]
    public void Release_AnnouncesTheFlightThrowsTheHookAtTenTimesTheOffsetAndThenShowsTheRope_WithoutTouchingTheTimeScale()
    {
        using var s = new ThrowScene(simpleAim: true);
        s.Box("Wall", new Vec3(0f, 5f, 10f), new Vec3(20f, 10f, 1f));
        GameClock.TimeScale = 0.7f;

        // Dragging right and down turns the ray left and up, with the same gain on both axes.
        s.Drag(new Vec2(135f, -240f));

        // The box is 1 thick around z = 10, so its near face lies at 9.5. A ray that goes left and
        // up at half its forward rate meets it 4.75 out on both axes.
        var hit = new Vec3(-4.75f, 4.75f, 9.5f);
        Assert.Equal(0.7f, GameClock.TimeScale);
        Assert.True(s.Line.Enabled);
        Assert.Same(s.Green, s.Line.Material);
        Assert.Equal(2, s.Line.PointCount);
        Assert.Equal(Vec3.Zero, s.Line.GetPoint(0));
        Assert.Equal(hit, s.Line.GetPoint(1), new Vec3Near(1e-3f));

        s.Release();

        Assert.Equal([RopeListener.Point("Aim.Teleporting", hit), "Aim.HasHook"], s.Listener.Lines);
        HookFinal hook = Assert.Single(s.All<HookFinal>());
        Assert.Same(hook.Object, s.Aim._tempHook);
        // The throw gets faster with distance: ten times this offset is (-47.5, 47.5, 95).
        Assert.Equal(10f * hit, hook.GetComponent<RigidBody>()!.Velocity, new Vec3Near(1e-2f));
        Assert.False(hook.isHookFly);
        Assert.Equal(0, s.Runtime.PendingRunsOf(s.Aim));
        Assert.Equal(0.7f, GameClock.TimeScale);
        s.Frame();
        Assert.False(s.Line.Enabled);
    }

    /// <summary>
    /// A refused target shows as the red line before the release and then gives neither hook nor
    /// message. An accepted one gives both messages, Aim.Teleporting and Aim.HasHook.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(Aim2.FailWallLayer, true)]
    [InlineData(Aim2.TouchedGroundLayer, false)]
    public void Target_OnTouchedGroundIsRefused_WhileAFailWallIsAnOrdinaryTarget(int layer, bool thrown)
    {
        using var s = new ThrowScene(simpleAim: true);
        s.Box("Target", new Vec3(0f, 0f, 10f), new Vec3(8f, 2f, 1f), layer: layer);

        s.Drag(Vec2.Zero);
        Assert.Same(thrown ? s.Green : s.Red, s.Line.Material);
        s.Release();

        Assert.Equal(thrown ? 1 : 0, s.All<HookFinal>().Count);
        Assert.Equal(thrown ? 2 : 0, s.Listener.Lines.Length);
    }

    [Fact]
    public void ReleaseAfterADragThatHitNothing_ThrowsAtTheLastDestination_AndWithoutOneThrowsNothing()
    {
        using var s = new ThrowScene(simpleAim: true);
        s.Drag(Vec2.Zero);
        s.Release();
        Assert.Empty(s.Listener.Lines);
        Assert.Empty(s.All<HookFinal>());

        SceneObject target = s.Box("Target", new Vec3(0f, 0f, 10f), new Vec3(8f, 2f, 1f));
        s.Drag(Vec2.Zero);
        // With the collider off, the later drag meets nothing, so both throws must use the point
        // that the drag above stored.
        target.GetComponent<BoxCollider>()!.Enabled = false;
        s.Script.Release();
        s.Frame();
        // The thrown hook is out of the way of the next ray.
        s.Scene.Destroy(Assert.Single(s.All<HookFinal>()).Object);
        s.Frame();
        s.Drag(Vec2.Zero);
        s.Release();

        string teleporting = RopeListener.Point("Aim.Teleporting", new Vec3(0f, 0f, 9.5f));
        Assert.Equal([teleporting, "Aim.HasHook", teleporting, "Aim.HasHook"], s.Listener.Lines);
    }

    /// <summary>
    /// The message carries nothing that identifies a hook, so the aim has to remember the one it
    /// threw.
    /// </summary>
    [Fact]
    public void DestroyRopeOfTheMover_DestroysTheThrownHook()
    {
        using var s = new ThrowScene(simpleAim: true);
        s.Box("Target", new Vec3(0f, 0f, 10f), new Vec3(8f, 2f, 1f));
        s.Drag(Vec2.Zero);
        s.Release();
        HookFinal hook = Assert.Single(s.All<HookFinal>());

        ChannelRaise.Raise(typeof(Game.Player.PersMover), "DestroyRope");
        s.Frame();

        Assert.True(hook.Object.IsDestroyed);
    }
}
