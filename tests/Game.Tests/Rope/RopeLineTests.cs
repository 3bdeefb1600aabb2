/*
 * Checks how the drawn rope follows the hooks' position reports and how a trigger volume puts Aim2
 * into finish-rope mode. The rope listens to the reports of all three hook classes and redraws on
 * each one, so the latest report in a frame decides its far end. Its near end is the position of
 * its own object. The trigger test moves figures into the volume and reads the resulting message
 * and the isFinishRope flag.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Game.Rope;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Rope;

/// <summary>The rope drawn to the hooks, and the trigger that switches the aim to finish-rope mode.</summary>
public sealed class RopeLineTests
{
    [Fact]
    public void Rope_RunsFromItsObjectToTheHookThatReportedLastInTheFrame()
    {
        using var s = new ThrowScene();
        SceneObject first = s.Scene.Spawn(s.NormalHook, new Vec3(3f, 4f, 5f), Quaternion.Identity);
        SceneObject last = s.Scene.Spawn(s.FinalHook, new Vec3(-2f, 8f, 6f), Quaternion.Identity);
        // The rope's object moves after the spawns but before the frame, so the near end must be
        // read when a report arrives.
        s.Rope.Transform.Position = new Vec3(1f, 1f, 1f);

        s.Frame();

        Assert.Equal(2, s.Listener.Reports.Count);
        Assert.Equal(("HookFinal", last.Transform.Position), s.Listener.Reports[^1]);
        Assert.Equal([new Vec3(1f, 1f, 1f), last.Transform.Position], s.RopeLine.Points);

        s.Scene.Destroy(last);
        s.Frame();
        s.Frame();
        // With the final hook gone, the normal hook's report is the last of the frame again, and
        // the rope swings back to it.
        Assert.Equal([new Vec3(1f, 1f, 1f), first.Transform.Position], s.RopeLine.Points);
    }

    [Fact]
    public void HiddenRope_HearsNoReports_AndShownAgainKeepsItsOldEndsUntilTheNextReport()
    {
        using var s = new ThrowScene();
        SceneObject hook = s.Scene.Spawn(s.FinalHook, new Vec3(0f, 30f, 0f), Quaternion.Identity);
        s.Frame();
        Vec3[] drawn = [.. s.RopeLine.Points];

        s.Rope.SetActive(false);
        s.Frames(10);
        Assert.Equal(drawn, s.RopeLine.Points);

        s.Rope.SetActive(true);
        Assert.Equal(drawn, s.RopeLine.Points);
        s.Frame();
        Assert.Equal(hook.Transform.Position, s.RopeLine.GetPoint(1));
        // The hook kept moving while the rope was hidden. Without that difference, the equality
        // above could not tell a new report from the old points.
        Assert.NotEqual(drawn[1], s.RopeLine.GetPoint(1));
    }

    [Fact]
    public void Rope_SetUpWithFewerThanTwoPoints_GetsItsTwoEndsAtTheFirstReport()
    {
        using var s = new ThrowScene();
        // Two ends can't be written into an empty line, so the rope has to set the point count
        // itself.
        s.RopeLine.PointCount = 0;
        SceneObject hook = s.Scene.Spawn(s.NormalHook, new Vec3(3f, 4f, 5f), Quaternion.Identity);

        s.Frame();

        Assert.Equal([ThrowScene.RopePosition, hook.Transform.Position], s.RopeLine.Points);
    }

    [Fact]
    public void FinishRopeTrigger_FiresOnceForTheCharacterAndRemovesItself_AndIgnoresEverythingElse()
    {
        using var s = new ThrowScene();
        SceneObject trigger = s.Scene.CreateObject("FinishRope");
        trigger.Transform.Position = new Vec3(20f, 1f, 0f);
        BoxCollider volume = trigger.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vec3(3f, 3f, 3f);
        trigger.AddComponent<SetFinalVelocityRope>();
        // Both figures start outside the volume, which spans x from 18.5 to 21.5 and z from -1.5
        // to 1.5. Moving them in later therefore counts as entering, first for the wrong tag and
        // then for the character.
        SceneObject stranger = s.Figure(new Vec3(20f, 1f, -4f), tag: "Untagged");
        SceneObject figure = s.Figure(new Vec3(24f, 1f, 0f));
        // A second collider on the character enters in the same step as the first.
        figure.AddComponent<SphereCollider>().Radius = 0.3f;

        stranger.Transform.Position = new Vec3(20f, 1f, 0f);
        s.Frames(5);
        Assert.Empty(s.Listener.Lines);
        Assert.False(trigger.IsDestroyed);
        Assert.False(s.Aim2.isFinishRope);

        figure.Transform.Position = new Vec3(20f, 1f, 0.5f);
        s.Frames(5);
        Assert.Equal(["OnSetRopeVelocity"], s.Listener.Lines);
        Assert.True(trigger.IsDestroyed);
        Assert.True(s.Aim2.isFinishRope);
    }
}
