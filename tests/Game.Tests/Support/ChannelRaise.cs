using System.Reflection;

namespace Hookline.Game.Tests.Support;

/// <summary>Raises a channel through its owner's own raise operation, standing in for an owner whose
/// behaviour is not part of the test (the player mover's <c>DestroyRope</c>, for one).</summary>
public static class ChannelRaise
{
    public static void Raise(Type owner, string channel, params object?[] payload)
    {
        MethodInfo raise = owner.GetMethod("Raise" + channel, BindingFlags.Static | BindingFlags.NonPublic)
            ?? throw new ArgumentException($"{owner.Name} has no raise operation for {channel}", nameof(channel));
        raise.Invoke(null, payload);
    }
}
