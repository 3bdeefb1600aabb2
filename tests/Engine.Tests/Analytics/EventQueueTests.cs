/*
 * Checks that EventQueue keeps order, drops only the oldest events when full, and ends its waits
 * correctly. Events are named "e0", "e1" and so on in the order they are added, so a lost,
 * repeated or misplaced one shows up as a name that does not fit its index.
 */
using Hookline.Engine.Analytics;

namespace Hookline.Engine.Tests.Analytics;

public sealed class EventQueueTests
{
    /// <summary>
    /// With 1000 added and room for 600, 400 are dropped and e400 to e999 remain; 300 into 1000
    /// drops none, and 513 into 512 drops just one.
    /// </summary>
    [Theory]
    [InlineData(1000, 600, 7)]
    [InlineData(300, 1000, 256)]
    [InlineData(513, 512, 1)]
    [InlineData(2000, 3, 2)]
    public void Queue_KeepsTheNewestInOrderAcrossSegments_WhateverTheBatchSize(int added, int capacity, int batchSize)
    {
        var queue = new EventQueue(capacity);
        int dropped = 0;
        for (int i = 0; i < added; i++)
        {
            Assert.True(queue.TryAdd(Event(i), out bool droppedOldest));
            dropped += droppedOldest ? 1 : 0;
        }

        var taken = new List<OutboxEvent>();
        // TakeBatch appends to the list and returns how many it took, so the loop needs no body
        // and stops at zero.
        while (queue.TakeBatch(taken, batchSize) > 0)
        {
        }

        int kept = System.Math.Min(added, capacity);
        Assert.Equal(added - kept, dropped);
        Assert.Equal(kept, taken.Count);
        for (int i = 0; i < kept; i++)
        {
            Assert.Equal("e" + (added - kept + i), taken[i].Name);
        }
    }

    [Fact]
    public void Queue_EmptiedAndFilledAgainManyTimes_LosesAndRepeatsNothing()
    {
        var queue = new EventQueue(10_000);
        var taken = new List<OutboxEvent>();
        int next = 0;
        for (int round = 0; round < 50; round++)
        {
            // Rounds add 0 to 296 events and take 100 to 149, so the backlog grows and shrinks.
            // The total of 7,030 stays below the capacity, so nothing may be dropped.
            for (int i = 0; i < 37 * (round % 9); i++)
            {
                queue.TryAdd(Event(next++), out _);
            }

            queue.TakeBatch(taken, 100 + round);
        }

        while (queue.TakeBatch(taken, 64) > 0)
        {
        }

        Assert.Equal(next, taken.Count);
        for (int i = 0; i < next; i++)
        {
            Assert.Equal("e" + i, taken[i].Name);
        }
    }

    [Fact]
    public async Task Waiting_EndsWithTheNextEvent_OrWithFalseOnceCompletedAndEmpty()
    {
        var queue = new EventQueue(8);
        Task<bool> waiting = queue.WaitAsync();
        Assert.False(waiting.IsCompleted);
        queue.TryAdd(Event(1), out _);
        Assert.True(await waiting.WaitAsync(TimeSpan.FromSeconds(5)));

        queue.Complete();
        // Waiting does not take the event, so Event(1) is still held and the answer is true even
        // after Complete. Only once Clear has removed it does the wait give false.
        Assert.True(await queue.WaitAsync());
        Assert.False(queue.TryAdd(Event(2), out _));
        Assert.Equal(1, queue.Clear());
        Assert.False(await queue.WaitAsync());
    }

    private static OutboxEvent Event(int n) => new(OutboxEventKind.Design, DateTimeOffset.UnixEpoch, "e" + n);
}
