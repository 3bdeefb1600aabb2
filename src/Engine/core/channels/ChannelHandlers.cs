namespace Hookline.Engine.Core.Channels;

/// <summary>
/// The handler list behind a class-level channel: handlers in subscription order, kept in an array with
/// room reserved, so that subscribing and leaving allocate nothing once the list has reached its size.
/// A raise runs the handlers that were subscribed when it began: a handler may subscribe or leave
/// while the channel is being raised (also by raising it again), and that change is seen from the next
/// raise on. Each raise in flight walks a copy of its own, taken from copies kept per nesting depth.
/// A subscriber binds its handlers once, when it is constructed: a method group converted at every
/// subscription would be a new delegate each time. Like the rest of a scene, a channel is used from one
/// thread at a time (the game's, or the worker that builds the first scene before the game runs).
/// </summary>
/// <typeparam name="THandler">The handler's delegate type.</typeparam>
public abstract class ChannelHandlers<THandler>
    where THandler : Delegate
{
    private const int ReservedRoom = 8;

    private THandler[] _handlers = new THandler[ReservedRoom];
    private THandler[][] _raiseCopies = [];
    private int _raiseDepth;

    /// <summary>The number of entries; a handler subscribed twice counts twice.</summary>
    public int Count { get; private set; }

    /// <summary>Adds an entry at the end. A null handler is ignored, as by a C# event.</summary>
    public void Subscribe(THandler? handler)
    {
        if (handler is null)
        {
            return;
        }

        if (Count == _handlers.Length)
        {
            Array.Resize(ref _handlers, _handlers.Length * 2);
        }

        _handlers[Count++] = handler;
    }

    /// <summary>Removes the last entry equal to <paramref name="handler"/> (the same method on the same
    /// target), as a C# event does; a handler that was never subscribed is ignored.</summary>
    public void Leave(THandler? handler)
    {
        if (handler is null)
        {
            return;
        }

        for (int i = Count - 1; i >= 0; i--)
        {
            // Subscribers leave with the very delegate they joined with; equality covers the rest.
            if (ReferenceEquals(_handlers[i], handler) || _handlers[i].Equals(handler))
            {
                Count--;
                Array.Copy(_handlers, i + 1, _handlers, i, Count - i);
                _handlers[Count] = null!;
                return;
            }
        }
    }

    /// <summary>Copies the entries for a raise about to begin; <see cref="EndRaise"/> must follow.</summary>
    /// <param name="count">How many entries the copy holds.</param>
    /// <returns>The copy, only the first <paramref name="count"/> entries of which are the raise's.</returns>
    protected THandler[] BeginRaise(out int count)
    {
        count = Count;
        if (_raiseDepth == _raiseCopies.Length)
        {
            Array.Resize(ref _raiseCopies, _raiseDepth + 1);
            _raiseCopies[_raiseDepth] = new THandler[_handlers.Length];
        }

        THandler[] copy = _raiseCopies[_raiseDepth];
        if (copy.Length < count)
        {
            copy = new THandler[_handlers.Length];
            _raiseCopies[_raiseDepth] = copy;
        }

        Array.Copy(_handlers, copy, count);
        _raiseDepth++;
        return copy;
    }

    /// <summary>Ends the raise begun last, letting go of the handlers its copy held.</summary>
    /// <param name="copy">The copy <see cref="BeginRaise"/> returned.</param>
    /// <param name="count">The count <see cref="BeginRaise"/> gave.</param>
    protected void EndRaise(THandler[] copy, int count)
    {
        // A copy that kept its handlers would keep destroyed components alive until the next raise.
        Array.Clear(copy, 0, count);
        _raiseDepth--;
    }
}
