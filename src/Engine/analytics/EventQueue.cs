namespace Hookline.Engine.Analytics;

/// <summary>
/// The queue between the threads that send events and the outbox writer: bounded, dropping the oldest
/// beyond its capacity, and made of small fixed segments that are reused, so that adding never copies
/// what is already queued however long the queue grows (a growing array would, and stall the frame).
/// Adding takes a short lock; it wakes the writer only when the writer is waiting.
/// </summary>
internal sealed class EventQueue
{
    private const int SegmentSize = 256;

    private readonly object _lock = new();
    private readonly Stack<OutboxEvent[]> _spare = new();
    private readonly Queue<OutboxEvent[]> _segments = new();
    private readonly int _capacity;
    private OutboxEvent[] _tail;
    private int _headIndex;
    private int _tailIndex;
    private int _count;
    private bool _completed;
    private TaskCompletionSource<bool>? _waiter;

    public EventQueue(int capacity)
    {
        _capacity = capacity;
        _tail = new OutboxEvent[SegmentSize];
        _segments.Enqueue(_tail);
    }

    /// <summary>Adds an event; false after <see cref="Complete"/>. Sets <paramref name="droppedOldest"/> when the queue was full.</summary>
    public bool TryAdd(in OutboxEvent e, out bool droppedOldest)
    {
        TaskCompletionSource<bool>? wake;
        lock (_lock)
        {
            droppedOldest = false;
            if (_completed)
            {
                return false;
            }

            if (_count == _capacity)
            {
                TakeOne();
                droppedOldest = true;
            }

            if (_tailIndex == SegmentSize)
            {
                _tail = _spare.Count > 0 ? _spare.Pop() : new OutboxEvent[SegmentSize];
                _segments.Enqueue(_tail);
                _tailIndex = 0;
            }

            _tail[_tailIndex++] = e;
            _count++;
            wake = _waiter;
            _waiter = null;
        }

        wake?.SetResult(true);
        return true;
    }

    /// <summary>Moves up to <paramref name="max"/> events into <paramref name="batch"/>; returns how many.</summary>
    public int TakeBatch(List<OutboxEvent> batch, int max)
    {
        lock (_lock)
        {
            int taken = 0;
            while (taken < max && _count > 0)
            {
                batch.Add(TakeOne());
                taken++;
            }

            return taken;
        }
    }

    /// <summary>Waits until an event is queued (true) or the queue is completed and empty (false).</summary>
    public Task<bool> WaitAsync()
    {
        lock (_lock)
        {
            if (_count > 0)
            {
                return Task.FromResult(true);
            }

            if (_completed)
            {
                return Task.FromResult(false);
            }

            // The writer's continuation must not run on a sending thread.
            _waiter ??= new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            return _waiter.Task;
        }
    }

    /// <summary>Takes no more events and lets a waiting writer see the end.</summary>
    public void Complete()
    {
        TaskCompletionSource<bool>? wake;
        lock (_lock)
        {
            _completed = true;
            wake = _waiter;
            _waiter = null;
        }

        wake?.SetResult(_count > 0);
    }

    /// <summary>Empties the queue, returning how many events it held.</summary>
    public int Clear()
    {
        lock (_lock)
        {
            int count = _count;
            while (_count > 0)
            {
                TakeOne();
            }

            return count;
        }
    }

    private OutboxEvent TakeOne()
    {
        OutboxEvent[] head = _segments.Peek();
        OutboxEvent e = head[_headIndex];
        head[_headIndex++] = default;
        _count--;
        if (_headIndex == SegmentSize || (_count == 0 && ReferenceEquals(head, _tail)))
        {
            if (!ReferenceEquals(head, _tail))
            {
                _segments.Dequeue();
                _spare.Push(head);
            }
            else
            {
                _tailIndex = 0;
            }

            _headIndex = 0;
        }

        return e;
    }
}
