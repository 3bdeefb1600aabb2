/*
 * Checks that EventRing hands events over whole, in order and once, on one thread and with a
 * sender racing a taker. Add writes an event's number into its time, its value and its parameters,
 * and AssertIntact compares all three, so a mix of two events cannot pass. TakeBatch fills two
 * arrays given by the caller, one of events and one of parameters, and the tests cut each event's
 * parameters out of the second by its index.
 */
using Hookline.Engine.Analytics;

namespace Hookline.Engine.Tests.Analytics;

public sealed class EventRingTests
{
    private const int Inline = EventRing.InlineParameters;

    [Theory]
    [InlineData(1000, 600, 7)]
    [InlineData(300, 1000, 256)]
    [InlineData(513, 512, 1)]
    [InlineData(2000, 3, 2)]
    public void Ring_KeepsTheNewestInOrder_WhateverTheBatchSize(int added, int capacity, int batchSize)
    {
        var ring = new EventRing(capacity, withParameters: true);
        int dropped = 0;
        for (int i = 0; i < added; i++)
        {
            Assert.True(Add(ring, i, out bool droppedOldest));
            dropped += droppedOldest ? 1 : 0;
        }

        List<(OutboxEvent Event, OutboxParameter[] Parameters)> taken = TakeAll(ring, batchSize);

        // With 2000 added and a capacity of 3, 1997 are dropped and events 1997, 1998 and 1999
        // remain, so taken[0] must be number 1997.
        int kept = System.Math.Min(added, capacity);
        Assert.Equal(added - kept, dropped);
        Assert.Equal(kept, taken.Count);
        for (int i = 0; i < kept; i++)
        {
            AssertIntact(taken[i], added - kept + i);
        }
    }

    [Fact]
    public void Ring_EmptiedAndFilledAgainManyTimes_LosesAndRepeatsNothing()
    {
        var ring = new EventRing(10_000, withParameters: true);
        var events = new OutboxEvent[200];
        // Each event has a block of Inline places whether it fills them or not: event i starts at
        // i * Inline, and its ParameterCount says how many are in use.
        var parameters = new OutboxParameter[200 * Inline];
        int next = 0;
        int seen = 0;
        for (int round = 0; round < 50; round++)
        {
            // Adds 7,030 events in all, below the capacity of 10,000, so each number must come
            // back once; seen carries the expected number from round to round.
            for (int i = 0; i < 37 * (round % 9); i++)
            {
                Add(ring, next++, out _);
            }

            int n = ring.TakeBatch(events, parameters, 0, 100 + round);
            for (int i = 0; i < n; i++)
            {
                AssertIntact((events[i], parameters[(i * Inline)..((i * Inline) + events[i].ParameterCount)]), seen++);
            }
        }

        foreach ((OutboxEvent, OutboxParameter[]) e in TakeAll(ring, 64))
        {
            AssertIntact(e, seen++);
        }

        Assert.Equal(next, seen);
    }

    [Fact]
    public void CompletedRing_RefusesEvents_AndClearCountsWhatItHeld()
    {
        // A ring made without parameters takes an empty span on adding and an empty parameter
        // array on taking.
        var ring = new EventRing(8, withParameters: false);
        ring.TryAdd(new OutboxEvent(OutboxEventKind.Design, DateTimeOffset.UnixEpoch, "a"), [], out _);
        ring.TryAdd(new OutboxEvent(OutboxEventKind.Design, DateTimeOffset.UnixEpoch, "b"), [], out _);
        ring.Complete();

        Assert.True(ring.IsCompleted);
        Assert.False(ring.TryAdd(new OutboxEvent(OutboxEventKind.Design, DateTimeOffset.UnixEpoch, "c"), [], out _));
        // Completing keeps what is already held: "a" and "b" are counted, the refused "c" is not.
        Assert.Equal(2, ring.Clear());
        Assert.Equal(0, ring.TakeBatch(new OutboxEvent[4], [], 0, 4));
    }

    /// <summary>
    /// A sender filling a small ring as fast as it can while a taker drains it: the sender keeps
    /// overwriting slots the taker is copying, so a copy kept after its slot was dropped would show up as
    /// an event whose parameters belong to another, or out of order.
    /// </summary>
    [Fact]
    public void SenderOverrunningTheTaker_NeverHandsOverATornOrRepeatedEvent()
    {
        const int Sent = 400_000;
        var ring = new EventRing(16, withParameters: true);
        int dropped = 0;
        var sender = new Thread(() =>
        {
            for (int i = 0; i < Sent; i++)
            {
                Add(ring, i, out bool droppedOldest);
                // Only the sender's thread writes this count, and the test reads it after Join, so
                // it needs no lock.
                dropped += droppedOldest ? 1 : 0;
            }

            ring.Complete();
        });
        sender.Start();

        var events = new OutboxEvent[5];
        var parameters = new OutboxParameter[5 * Inline];
        long last = -1;
        int taken = 0;
        bool completed;
        do
        {
            // Read before taking, not after. Otherwise the sender could add its last events and
            // complete between an empty take and the check, and the loop would end with events
            // still in the ring.
            completed = ring.IsCompleted;
            int n = ring.TakeBatch(events, parameters, 0, events.Length);
            for (int i = 0; i < n; i++)
            {
                // Add sets the time to n ticks after the Unix epoch, so the difference gives back
                // the event's number.
                long sequence = events[i].Time.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks;
                // Gaps are allowed, since overrun events are dropped, but a number that repeats or
                // goes back is not.
                Assert.True(sequence > last, $"event {sequence} came after {last}");
                last = sequence;
                AssertIntact((events[i], parameters[(i * Inline)..((i * Inline) + events[i].ParameterCount)]), sequence);
            }

            taken += n;
            // The loop ends only when the ring was complete before a take that found nothing.
            completed &= n == 0;
        }
        while (!completed);

        sender.Join();
        // Each event sent was either taken or reported as dropped. The newest is never the one
        // given up, so the last taken must be number 399,999.
        Assert.Equal(Sent, taken + dropped);
        Assert.Equal(Sent - 1, last);
    }

    // Event n carries n % 5 parameters (0 to 4, all inline), each numbered after its event.
    private static bool Add(EventRing ring, long n, out bool droppedOldest)
    {
        int count = (int)(n % (Inline + 1));
        Span<OutboxParameter> parameters = new OutboxParameter[count];
        for (int j = 0; j < count; j++)
        {
            // Event 7 has 7 % 5 = 2 parameters, with the values 70 and 71; event 8 has 80, 81 and
            // 82.
            parameters[j] = OutboxParameter.Of("k", (n * 10) + j);
        }

        var e = new OutboxEvent(OutboxEventKind.App, DateTimeOffset.UnixEpoch.AddTicks(n), "e", n, HasParameters: true, ParameterCount: count);
        return ring.TryAdd(e, parameters, out droppedOldest);
    }

    private static void AssertIntact((OutboxEvent Event, OutboxParameter[] Parameters) taken, long n)
    {
        Assert.Equal(DateTimeOffset.UnixEpoch.AddTicks(n), taken.Event.Time);
        // A float holds whole numbers exactly up to 16,777,216, well above the 400,000 events sent
        // here, so exact comparison works.
        Assert.Equal((float)n, taken.Event.Value);
        Assert.Equal((int)(n % (Inline + 1)), taken.Parameters.Length);
        for (int j = 0; j < taken.Parameters.Length; j++)
        {
            Assert.Equal((n * 10) + j, taken.Parameters[j].Integer);
        }
    }

    private static List<(OutboxEvent, OutboxParameter[])> TakeAll(EventRing ring, int batchSize)
    {
        var events = new OutboxEvent[batchSize];
        var parameters = new OutboxParameter[batchSize * Inline];
        var taken = new List<(OutboxEvent, OutboxParameter[])>();
        int n;
        while ((n = ring.TakeBatch(events, parameters, 0, batchSize)) > 0)
        {
            for (int i = 0; i < n; i++)
            {
                // The range copies the parameters into an array of their own; the shared buffer is
                // filled again by the next batch.
                taken.Add((events[i], parameters[(i * Inline)..((i * Inline) + events[i].ParameterCount)]));
            }
        }

        return taken;
    }
}
