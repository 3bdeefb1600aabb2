using System.Reflection;

namespace Hookline.Game.Tests.Support;

/// <summary>Reads a channel's current list of entries, to check that no entry outlives its test.</summary>
public static class ChannelLists
{
    public static int Count(Type owner, string channel)
    {
        FieldInfo field = owner.GetField(channel, BindingFlags.Static | BindingFlags.NonPublic)
            ?? throw new ArgumentException($"{owner.Name} has no channel {channel}", nameof(channel));
        return (field.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
    }
}
