/*
 * Finds a channel's private static field by reflection and returns how many entries it holds. A
 * wrong channel name or a null field throws instead of passing for zero.
 */
using System.Reflection;
using Hookline.Engine.Core.Channels;

namespace Hookline.Game.Tests.Support;

/// <summary>Reads a channel's current list of entries, to check that no entry outlives its test.</summary>
public static class ChannelLists
{
    public static int Count(Type owner, string channel)
    {
        // Relies on the naming rule: "GetCoin" is looked up as "GetCoinChannel".
        FieldInfo field = owner.GetField(channel + "Channel", BindingFlags.Static | BindingFlags.NonPublic)
            ?? throw new ArgumentException($"{owner.Name} has no channel {channel}", nameof(channel));
        // Channels of another type than Channel have their Count read by reflection.
        return field.GetValue(null) switch
        {
            Channel plain => plain.Count,
            { } carrying => (int)field.FieldType.GetProperty(nameof(Channel.Count))!.GetValue(carrying)!,
            null => throw new ArgumentException($"{owner.Name}.{channel} has no list", nameof(channel)),
        };
    }
}
