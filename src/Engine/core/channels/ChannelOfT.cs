namespace Hookline.Engine.Core.Channels;

/// <summary>A class-level channel with a payload. See <see cref="ChannelHandlers{THandler}"/> for what a
/// handler that subscribes or leaves during a raise sees.</summary>
/// <typeparam name="T">The payload's type.</typeparam>
public sealed class Channel<T> : ChannelHandlers<Action<T>>
{
    /// <summary>Runs every handler subscribed now with <paramref name="payload"/>, in subscription order;
    /// does nothing without one. A handler's exception ends the raise and reaches the raiser, as with a
    /// C# event.</summary>
    /// <param name="payload">What the channel carries.</param>
    public void Raise(T payload)
    {
        if (Count == 0)
        {
            return;
        }

        Action<T>[] handlers = BeginRaise(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                handlers[i](payload);
            }
        }
        finally
        {
            EndRaise(handlers, count);
        }
    }
}
