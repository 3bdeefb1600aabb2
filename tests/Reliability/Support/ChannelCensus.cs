/*
 * Reflects over the game assembly's types and counts the subscribers of their public static
 * events, sorted by name.
 */
using System.Reflection;
using Hookline.Game;

namespace Hookline.Reliability.Support;

/// <summary>How many handlers every class-level channel of the game holds right now, by channel.</summary>
internal static class ChannelCensus
{
    public static SortedDictionary<string, int> Take()
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (Type type in GameAssembly.Assembly.GetTypes())
        {
            foreach (EventInfo channel in type.GetEvents(BindingFlags.Public | BindingFlags.Static))
            {
                // A field-like event keeps its delegate in a private static field of the same
                // name, which is null without subscribers and so counts as 0.
                FieldInfo? list = type.GetField(channel.Name, BindingFlags.NonPublic | BindingFlags.Static);
                counts[$"{type.Name}.{channel.Name}"] = (list?.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
            }
        }

        return counts;
    }
}
