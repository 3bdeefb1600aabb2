/*
 * Checks the channel type against the behaviour of a C# event: order, duplicates, changes made
 * during a raise, nested raises, exceptions and null handlers. Random scripts drive a Twin, which
 * feeds the same steps to an event and a channel and records what each one hears. Separate tests
 * cover what such a comparison does not show: that a grown channel works without allocating, and
 * that it drops its references to handlers that have left.
 */
using Hookline.Engine.Core.Channels;
using Hookline.Engine.Core.Math;

namespace Hookline.Game.Tests.Flow;

/// <summary>The handler list of a channel on its own: the same outcomes as a C# event, without its
/// allocations.</summary>
public sealed class ChannelHandlersTests
{
    [Fact]
    public void ScriptsOfSubscribesLeavesAndRaises_HeardAsByACSharpEvent_AlsoWhenHandlersChangeTheListMidRaise()
    {
        // The fixed seed repeats the same 200 scripts in each run, so a failing script can be
        // reproduced.
        var random = new SeededRandom(20261225);
        for (int script = 0; script < 200; script++)
        {
            var twin = new Twin();
            for (int step = 0; step < 40; step++)
            {
                int handler = random.Next(Twin.HandlerCount);
                // Subscribing has two chances in four against one for leaving, so the lists tend
                // to fill and handlers often appear more than once.
                switch (random.Next(4))
                {
                    case 0:
                    case 1:
                        twin.Subscribe(handler);
                        break;
                    case 2:
                        twin.Leave(handler);
                        break;
                    default:
                        twin.Raise();
                        break;
                }
            }

            Assert.Equal(twin.EventHeard, twin.ChannelHeard);
            Assert.Equal(twin.EventCount, twin.Channel.Count);
        }
    }

    [Fact]
    public void HandlerRaisingTheSameChannel_InnerRaiseRunsTheListOfItsOwnStart_OuterGoesOnWithItsOwn()
    {
        var channel = new Channel<int>();
        var heard = new List<string>();
        void Late(int depth) => heard.Add($"late{depth}");
        void First(int depth)
        {
            heard.Add($"first{depth}");
            // Raising again at depth 0 alone keeps the nested raise from calling itself without
            // end.
            if (depth == 0)
            {
                channel.Subscribe(Late);
                channel.Raise(1);
            }
        }

        void Second(int depth) => heard.Add($"second{depth}");

        channel.Subscribe(First);
        channel.Subscribe(Second);
        channel.Raise(0);

        // The outer raise started with First and Second. The inner one starts after Late has
        // joined, so it runs all three. Back in the outer raise Second still follows, but there is
        // no "late0", because Late was not in the list that raise began with.
        Assert.Equal(["first0", "first1", "second1", "late1", "second0"], heard);
    }

    [Fact]
    public void HandlerThrowing_EndsTheRaiseAtThatHandler_AndTheChannelRaisesWholeAfterwards()
    {
        var channel = new Channel();
        var heard = new List<string>();
        bool fail = true;
        channel.Subscribe(() => heard.Add("a"));
        channel.Subscribe(() =>
        {
            if (fail)
            {
                throw new InvalidOperationException("handler failed");
            }

            heard.Add("b");
        });
        channel.Subscribe(() => heard.Add("c"));

        // The exception reaches the caller and the third handler is not run, so "a" is all that is
        // heard.
        Assert.Throws<InvalidOperationException>(channel.Raise);
        Assert.Equal(["a"], heard);

        fail = false;
        channel.Raise();
        // The first "a" is left from the failed raise. The other three show that the exception
        // neither removed a handler nor left the channel in the middle of its list.
        Assert.Equal(["a", "a", "b", "c"], heard);
    }

    [Fact]
    public void NullHandler_IsIgnoredBothWays()
    {
        var channel = new Channel<int>();
        channel.Subscribe(null);
        channel.Leave(null);
        channel.Raise(3);
        Assert.Equal(0, channel.Count);
    }

    [Fact]
    public void SubscribingLeavingAndRaising_AllocateNothingOnceTheListHasGrown_AlsoPastItsFirstRoom()
    {
        var channel = new Channel<int>();
        var handlers = new Action<int>[40];
        int calls = 0;
        for (int i = 0; i < handlers.Length; i++)
        {
            // The delegates are made before the measurement, because creating one allocates.
            handlers[i] = _ => calls++;
        }

        // This unmeasured round lets the channel grow to 40 entries; the measured rounds have to
        // manage with that room.
        Cycle(channel, handlers);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 50; round++)
        {
            Cycle(channel, handlers);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One warming round and 50 measured ones make 51, each calling the 40 handlers once: 2040
        // calls.
        Assert.Equal(51 * handlers.Length, calls);
        Assert.Equal(0, channel.Count);
    }

    [Fact]
    public void LeftHandlers_AreNotKeptAlive_NeitherByTheListNorByTheCopyOfAPastRaise()
    {
        var channel = new Channel();
        WeakReference subscriber = SubscribeRaiseAndLeave(channel);

        // The second collection picks up objects that were still held for finalization during the
        // first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(subscriber.IsAlive);
    }

    /// <summary>
    /// Leaves the channel as empty as it found it, so each round repeats the same work. Handlers
    /// leave in reverse order, from the end of the list.
    /// </summary>
    private static void Cycle(Channel<int> channel, Action<int>[] handlers)
    {
        foreach (Action<int> handler in handlers)
        {
            channel.Subscribe(handler);
        }

        channel.Raise(1);
        for (int i = handlers.Length - 1; i >= 0; i--)
        {
            channel.Leave(handlers[i]);
        }
    }

    /// <summary>
    /// Without inlining, the holder's local reference ends with this method. Inlined into the test,
    /// it could keep the holder alive through the collection and fail the check for no fault of the
    /// channel.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference SubscribeRaiseAndLeave(Channel channel)
    {
        var holder = new Holder();
        channel.Subscribe(holder.Heard);
        channel.Raise();
        // This makes a new delegate, not the subscribed one. It still matches, because delegates
        // are equal when target and method are equal.
        channel.Leave(holder.Heard);
        Assert.Equal(1, holder.Calls);
        return new WeakReference(holder);
    }

    private sealed class Holder
    {
        public int Calls { get; private set; }

        public void Heard() => Calls++;
    }

    /// <summary>A C# event and a channel fed the same steps. The handlers write their name, and the
    /// odd ones also change the list while they run (leave the handler two on, subscribe the next one),
    /// so that changes during a raise are part of every script.</summary>
    private sealed class Twin
    {
        public const int HandlerCount = 5;

        private readonly Action[] _eventHandlers = new Action[HandlerCount];
        private readonly Action[] _channelHandlers = new Action[HandlerCount];
        private Action? _event;

        public Twin()
        {
            for (int i = 0; i < HandlerCount; i++)
            {
                // The loop variable is shared by the lambdas of all rounds and would read 5 when
                // they run; the copy keeps each handler's own number.
                int index = i;
                // The handler array is read when the lambda runs, not when it is made, so a
                // handler can name one that is created later in this loop.
                _eventHandlers[i] = () => Heard(index, EventHeard, subscribe: h => _event += _eventHandlers[h], leave: h => _event -= _eventHandlers[h]);
                _channelHandlers[i] = () => Heard(index, ChannelHeard, subscribe: h => Channel.Subscribe(_channelHandlers[h]), leave: h => Channel.Leave(_channelHandlers[h]));
            }
        }

        public Channel Channel { get; } = new();

        public List<int> EventHeard { get; } = [];

        public List<int> ChannelHeard { get; } = [];

        /// <summary>
        /// An event without handlers is null, which counts as 0 to match an empty channel.
        /// </summary>
        public int EventCount => _event?.GetInvocationList().Length ?? 0;

        public void Subscribe(int handler)
        {
            _event += _eventHandlers[handler];
            Channel.Subscribe(_channelHandlers[handler]);
        }

        public void Leave(int handler)
        {
            _event -= _eventHandlers[handler];
            Channel.Leave(_channelHandlers[handler]);
        }

        public void Raise()
        {
            _event?.Invoke();
            Channel.Raise();
            // Marks the end of a raise. Handler numbers run from 0 to 4, so -1 cannot be mistaken
            // for one, and a call that slips from one raise into the next shows as a difference.
            EventHeard.Add(-1);
            ChannelHeard.Add(-1);
        }

        private static void Heard(int index, List<int> heard, Action<int> subscribe, Action<int> leave)
        {
            heard.Add(index);
            if (index % 2 == 1)
            {
                // Handler 1 leaves 3 and subscribes 2; handler 3 leaves 0 and subscribes 4. Both
                // wrap round at five.
                leave((index + 2) % HandlerCount);
                subscribe((index + 1) % HandlerCount);
            }
        }
    }
}
