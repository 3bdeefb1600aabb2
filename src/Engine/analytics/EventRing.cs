namespace Hookline.Engine.Analytics;

/// <summary>
/// The queue between the game's thread and the outbox writer: a ring of event slots (and, for app
/// events, their parameters) made once at its full capacity, so that adding copies one struct into a
/// slot and allocates nothing, however many events wait. Beyond the capacity the oldest is dropped.
/// <para>
/// The writer never holds anything the sender waits for: the read position moves only by
/// compare-and-swap, by the writer taking an event or by a sender dropping the oldest of a full ring.
/// The writer copies a slot out and then claims it; if a sender dropped it meanwhile, the claim fails
/// and the copy, which the sender may have been overwriting, is thrown away. Senders take a small
/// lock of their own (uncontended from the one game thread), which the writer never touches. Adding
/// wakes nobody: the writer drains the ring on its own schedule.
/// </para>
/// </summary>
internal sealed class EventRing
{
    /// <summary>Parameters an event keeps in the ring beside it; an event with more carries its own array.</summary>
    public const int InlineParameters = 4;

    private readonly OutboxEvent[] _events;
    private readonly OutboxParameter[] _parameters;
    private readonly int _capacity;

    // Positions count up from 0 and never wrap (2^63 events); a slot is a position modulo the capacity.
    private long _head;
    private long _tail;
    private int _sending;
    private volatile bool _completed;

    /// <summary>Makes the ring with all its slots.</summary>
    /// <param name="capacity">Events it holds before the oldest are dropped.</param>
    /// <param name="withParameters">Whether slots have room for <see cref="InlineParameters"/> parameters.</param>
    public EventRing(int capacity, bool withParameters)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _capacity = capacity;
        _events = new OutboxEvent[capacity];
        _parameters = withParameters ? new OutboxParameter[capacity * InlineParameters] : [];

        // Fresh arrays this large come straight from the system, whose pages are only mapped at their first
        // write: writing them all now keeps that page-fault (and the process-wide memory-map lock it
        // takes) out of the sends.
        Array.Fill(_events, default);
        Array.Fill(_parameters, default);
    }

    /// <summary>Whether <see cref="Complete"/> has run: everything added before it is visible to a taker.</summary>
    public bool IsCompleted => _completed;

    /// <summary>
    /// Adds an event with its inline parameters (at most <see cref="InlineParameters"/>, and only in a ring
    /// made with them); false after <see cref="Complete"/>. Sets <paramref name="droppedOldest"/> when the
    /// ring was full.
    /// </summary>
    public bool TryAdd(in OutboxEvent e, ReadOnlySpan<OutboxParameter> parameters, out bool droppedOldest)
    {
        if (parameters.Length > 0 && (parameters.Length > InlineParameters || _parameters.Length == 0))
        {
            throw new ArgumentException("the ring has no room for these parameters", nameof(parameters));
        }

        droppedOldest = false;
        EnterSending();
        try
        {
            if (_completed)
            {
                return false;
            }

            long tail = _tail;
            long head = Volatile.Read(ref _head);
            if (tail - head >= _capacity)
            {
                // When the writer took the oldest meanwhile, the swap fails and there is room anyway.
                droppedOldest = Interlocked.CompareExchange(ref _head, head + 1, head) == head;
            }

            int slot = (int)(tail % _capacity);
            _events[slot] = e;
            if (parameters.Length > 0)
            {
                parameters.CopyTo(_parameters.AsSpan(slot * InlineParameters));
            }

            Volatile.Write(ref _tail, tail + 1);
            return true;
        }
        finally
        {
            Volatile.Write(ref _sending, 0);
        }
    }

    /// <summary>
    /// Moves up to <paramref name="max"/> events, oldest first, into <paramref name="events"/> from index
    /// <paramref name="start"/> on, each one's inline parameters into <paramref name="parameters"/> at
    /// its index times <see cref="InlineParameters"/> (when the ring has them); returns how many.
    /// </summary>
    public int TakeBatch(OutboxEvent[] events, OutboxParameter[] parameters, int start, int max)
    {
        int taken = 0;
        long head = Volatile.Read(ref _head);
        while (taken < max && head < Volatile.Read(ref _tail))
        {
            int slot = (int)(head % _capacity);
            int at = start + taken;
            events[at] = _events[slot];
            if (_parameters.Length > 0)
            {
                _parameters.AsSpan(slot * InlineParameters, InlineParameters).CopyTo(parameters.AsSpan(at * InlineParameters));
            }

            long seen = Interlocked.CompareExchange(ref _head, head + 1, head);
            if (seen == head)
            {
                taken++;
                head++;
            }
            else
            {
                // A sender dropped this one (and may be writing its slot): the copy is void.
                head = seen;
            }
        }

        return taken;
    }

    /// <summary>Takes no more events.</summary>
    public void Complete()
    {
        EnterSending();
        _completed = true;
        Volatile.Write(ref _sending, 0);
    }

    /// <summary>Empties the ring, returning how many events it held.</summary>
    public int Clear()
    {
        while (true)
        {
            long head = Volatile.Read(ref _head);
            long tail = Volatile.Read(ref _tail);
            if (Interlocked.CompareExchange(ref _head, tail, head) == head)
            {
                return (int)(tail - head);
            }
        }
    }

    private void EnterSending()
    {
        if (Interlocked.CompareExchange(ref _sending, 1, 0) == 0)
        {
            return;
        }

        // Only another sending thread holds it, and only for a copy: spin rather than block.
        var spin = default(SpinWait);
        do
        {
            spin.SpinOnce();
        }
        while (Interlocked.CompareExchange(ref _sending, 1, 0) != 0);
    }
}
