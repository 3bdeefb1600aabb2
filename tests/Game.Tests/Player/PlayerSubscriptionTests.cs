/*
 * Guards against leaked or doubled event subscriptions on the character. ChannelLists counts the
 * entries in an event's list on the owning type, and the tests compare that count while a
 * component is enabled, disabled, enabled again and finally destroyed with its scene. Since the
 * lists belong to types, an entry left behind would carry over into other scenes.
 */
using Hookline.Engine.Core;
using Hookline.Game.Level;
using Hookline.Game.Player;
using Hookline.Game.Rope;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Player;

/// <summary>The character's subscribers hold one entry per subscription while enabled, none once
/// disabled or destroyed, and one again when enabled again.</summary>
public sealed class PlayerSubscriptionTests
{
    /// <summary>
    /// Each row names the subscriber, the type that owns the event, and the event. The subscriber
    /// is given as a type name because the test finds the component by comparing that name.
    /// </summary>
    public static TheoryData<string, Type, string> Subscriptions => new()
    {
        { nameof(PersMover), typeof(Aim2), "Teleporting" },
        { nameof(PersRotate), typeof(PersMover), "LeftRotate" },
        { nameof(PersRotate), typeof(PersMover), "NoRotate" },
        { nameof(PersRotate), typeof(PersMover), "RightRotate" },
        { nameof(AnimationControl), typeof(UpPositionObstacleTrigger), "SendUpCoords" },
        { nameof(AnimationControl), typeof(PersMover), "IsFall" },
        { nameof(AnimationControl), typeof(Aim2), "Throw" },
        { nameof(AnimationControl), typeof(Aim2), "ThrowRun" },
    };

    [Theory]
    [MemberData(nameof(Subscriptions))]
    public void Subscriber_HoldsOneEntryWhileEnabled_NoneWhenDisabledOrGone(string subscriber, Type owner, string channel)
    {
        // Disposed by hand in the finally block and not by a using declaration, because the last
        // count has to be taken after the scene is gone.
        var scene = new PlayerScene(new Vec3(0f, 5f, 0f));
        try
        {
            Component component = scene.Character.Components.First(c => c.GetType().Name == subscriber);
            Assert.Equal(1, ChannelLists.Count(owner, channel));

            component.Enabled = false;
            Assert.Equal(0, ChannelLists.Count(owner, channel));

            // Going through a second cycle would expose a subscription that is added on enabling
            // but not removed on disabling: the count would then exceed one.
            component.Enabled = true;
            component.Enabled = false;
            component.Enabled = true;
            Assert.Equal(1, ChannelLists.Count(owner, channel));
        }
        finally
        {
            scene.Dispose();
        }

        Assert.Equal(0, ChannelLists.Count(owner, channel));
    }

    [Fact]
    public void Mover_HearsFinishCollisionOnlyWhileEnabled()
    {
        using var scene = new PlayerScene(new Vec3(0f, 5f, 0f));
        // The ragdoll switch listens to FinishCollision too. With it disabled, the one remaining
        // entry must be the mover's.
        scene.Ragdoll.Enabled = false;
        Assert.Equal(1, ChannelLists.Count(typeof(Target), "FinishCollision"));

        scene.Mover.Enabled = false;

        Assert.Equal(0, ChannelLists.Count(typeof(Target), "FinishCollision"));
    }
}
