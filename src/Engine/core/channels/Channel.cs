namespace Hookline.Engine.Core.Channels;

/// <summary>A class-level channel without a payload. See <see cref="ChannelHandlers{THandler}"/> for
/// what a handler that subscribes or leaves during a raise sees.</summary>
public sealed class Channel : ChannelHandlers<Action>
{
    /// <summary>Runs every handler subscribed now, in subscription order; does nothing without one. A
    /// handler's exception ends the raise and reaches the raiser, as with a C# event.</summary>
    public void Raise()
    {
        if (Count == 0)
        {
            return;
        }

        Action[] handlers = BeginRaise(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                handlers[i]();
            }
        }
        finally
        {
            EndRaise(handlers, count);
        }
    }
}
