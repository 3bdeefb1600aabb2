/*
 * Checks that the aims, the rope and the hooks add themselves to their message channels when
 * enabled and leave when disabled, deactivated or disposed of with their scene. Channels are
 * counted by owner type and name, without reference to a scene, so a leftover entry would outlive
 * its test. The test picks the channel table for a subscriber, finds or spawns that component,
 * toggles it and compares the counts at each step.
 */
using Hookline.Engine.Core;
using Hookline.Game.Input;
using Hookline.Game.Player;
using Hookline.Game.Rope;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Rope;

/// <summary>Every subscriber of the aim, hook and rope classes holds its entries only while it is enabled.</summary>
public sealed class RopeSubscriptionTests
{
    private static readonly (Type Owner, string Channel)[] Aim2Channels =
    [
        (typeof(JoyStick), "OutputVector"), (typeof(JoyStick), "StateUpdate"), (typeof(JoyStick), "ResetDrag"),
        (typeof(PersMover), "DestroyRope"), (typeof(FailHook), "DestroyRope"), (typeof(SetFinalVelocityRope), "OnSetRopeVelocity"),
    ];

    private static readonly (Type Owner, string Channel)[] AimChannels =
    [
        (typeof(JoyStick), "OutputVector"), (typeof(JoyStick), "StateUpdate"), (typeof(JoyStick), "ResetDrag"),
        (typeof(PersMover), "DestroyRope"),
    ];

    private static readonly (Type Owner, string Channel)[] RopeChannels =
    [
        (typeof(Hook), "SendHookCoords"), (typeof(HookFinal), "SendHookCoords"), (typeof(FailHook), "SendHookCoords"),
    ];

    /// <summary>
    /// The three hook classes share this table, through the default arm of the switch in the test.
    /// </summary>
    private static readonly (Type Owner, string Channel)[] HookChannels = [(typeof(Aim2), "Teleporting")];

    [Theory]
    [InlineData("Aim2")]
    [InlineData("Aim")]
    [InlineData("RopeCreator")]
    [InlineData("Hook")]
    [InlineData("FailHook")]
    [InlineData("HookFinal")]
    public void Subscriber_HoldsOneEntryPerChannelWhileEnabled_NoneWhileDisabled_AndNoneOnceItsSceneIsGone(string subscriber)
    {
        (Type Owner, string Channel)[] channels = subscriber switch
        {
            "Aim2" => Aim2Channels,
            "Aim" => AimChannels,
            "RopeCreator" => RopeChannels,
            _ => HookChannels,
        };
        // Starting from zero matters: an entry left by an earlier test would otherwise be blamed
        // on this subscriber.
        Assert.All(Counts(channels), count => Assert.Equal(0, count));
        var s = new ThrowScene(simpleAim: subscriber == "Aim");
        try
        {
            Component component = Find(s, subscriber);
            int[] with = Counts(channels);
            // Other objects in the scene may listen to the same channels, so the expected count is
            // one less than before, not zero.
            int[] without = [.. with.Select(c => c - 1)];

            component.Enabled = false;
            Assert.Equal(without, Counts(channels));
            // Switching on twice with one switch off between them shows that entries don't pile
            // up.
            component.Enabled = true;
            component.Enabled = false;
            component.Enabled = true;
            Assert.Equal(with, Counts(channels));

            component.Object.SetActive(false);
            Assert.Equal(without, Counts(channels));
            component.Object.SetActive(true);
            Assert.Equal(with, Counts(channels));
        }
        finally
        {
            // The scene is disposed of here and not by a using declaration, because the last count
            // has to come after it. The finally block also clears the channels for the next case
            // when an assertion fails.
            s.Dispose();
        }

        Assert.All(Counts(channels), count => Assert.Equal(0, count));
    }

    /// <summary>
    /// A hook is spawned here, so the caller has to take its first counts after this call for them
    /// to include it.
    /// </summary>
    private static Component Find(ThrowScene s, string subscriber) => subscriber switch
    {
        "Aim2" => s.Aim2,
        "Aim" => s.Aim,
        "RopeCreator" => s.Rope.GetComponent<RopeCreator>()!,
        "Hook" => s.Scene.Spawn(s.NormalHook, Vec3.Zero, Quaternion.Identity).GetComponent<Hook>()!,
        "FailHook" => s.Scene.Spawn(s.FailHook, Vec3.Zero, Quaternion.Identity).GetComponent<FailHook>()!,
        _ => s.Scene.Spawn(s.FinalHook, Vec3.Zero, Quaternion.Identity).GetComponent<HookFinal>()!,
    };

    /// <summary>
    /// The counts keep the order of the table, so two results can be compared place by place.
    /// </summary>
    private static int[] Counts((Type Owner, string Channel)[] channels) =>
        [.. channels.Select(c => ChannelLists.Count(c.Owner, c.Channel))];
}
