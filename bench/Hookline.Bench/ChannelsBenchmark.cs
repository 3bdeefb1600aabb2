using System.Diagnostics;
using System.Globalization;
using Hookline.Engine.Core.Channels;

namespace Hookline.Bench;

/// <summary>
/// A class-level channel against a plain C# event, in the pattern of play: a handful of subscribers
/// (bound once) join, the channel is raised a few times, and they leave again, as a hook does over a
/// throw. Prints the nanoseconds and bytes of one such cycle for each, and of one raise to five
/// handlers.
/// </summary>
public static class ChannelsBenchmark
{
    private const int Subscribers = 5;
    private const int RaisesPerCycle = 4;
    // Long enough for the tiered compiler to have replaced the first code of every loop.
    private const int WarmupCycles = 200_000;
    private const int Cycles = 200_000;

    private static readonly Channel<int> Channel = new();
    private static event Action<int>? PlainEvent;

    private static int _heard;

    /// <summary>Runs the benchmark.</summary>
    public static void Run()
    {
        var handlers = new Action<int>[Subscribers];
        var listeners = new Listener[Subscribers];
        for (int i = 0; i < Subscribers; i++)
        {
            listeners[i] = new Listener();
            handlers[i] = listeners[i].Heard;
        }

        (double channelNs, double channelBytes) = Measure(() => ChannelCycle(handlers));
        (double eventNs, double eventBytes) = Measure(() => EventCycle(handlers));
        (double raiseNs, double raiseBytes) = MeasureRaise(handlers);

        Report.Line(string.Create(CultureInfo.InvariantCulture, $"channel-cycle-ns: {channelNs:F1}, bytes: {channelBytes:0.##} ({Subscribers} join, {RaisesPerCycle} raises, {Subscribers} leave)"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"event-cycle-ns: {eventNs:F1}, bytes: {eventBytes:0.##} (the same with a C# event)"));
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"channel-raise-ns: {raiseNs:F1}, bytes: {raiseBytes:0.##} (to {Subscribers} handlers)"));
        Check(_heard > 0, "no handler ran");
    }

    private static (double Ns, double Bytes) Measure(Action cycle)
    {
        for (int i = 0; i < WarmupCycles; i++)
        {
            cycle();
        }

        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Cycles; i++)
        {
            cycle();
        }

        long elapsed = Stopwatch.GetTimestamp() - start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return (elapsed * 1e9 / Stopwatch.Frequency / Cycles, (double)bytes / Cycles);
    }

    private static (double Ns, double Bytes) MeasureRaise(Action<int>[] handlers)
    {
        foreach (Action<int> handler in handlers)
        {
            Channel.Subscribe(handler);
        }

        (double ns, double bytes) = Measure(() => Channel.Raise(1));
        foreach (Action<int> handler in handlers)
        {
            Channel.Leave(handler);
        }

        return (ns, bytes);
    }

    private static void ChannelCycle(Action<int>[] handlers)
    {
        for (int i = 0; i < handlers.Length; i++)
        {
            Channel.Subscribe(handlers[i]);
        }

        for (int i = 0; i < RaisesPerCycle; i++)
        {
            Channel.Raise(i);
        }

        for (int i = handlers.Length - 1; i >= 0; i--)
        {
            Channel.Leave(handlers[i]);
        }
    }

    private static void EventCycle(Action<int>[] handlers)
    {
        for (int i = 0; i < handlers.Length; i++)
        {
            PlainEvent += handlers[i];
        }

        for (int i = 0; i < RaisesPerCycle; i++)
        {
            PlainEvent?.Invoke(i);
        }

        for (int i = handlers.Length - 1; i >= 0; i--)
        {
            PlainEvent -= handlers[i];
        }
    }

    private static void Check(bool condition, string what)
    {
        if (!condition)
        {
            throw new InvalidOperationException(what);
        }
    }

    private sealed class Listener
    {
        public void Heard(int value) => _heard += value + 1;
    }
}
