/*
 * Counts raises of an event that the test cannot reach through an instance: Of passes a local
 * handler to the caller's add and remove delegates, and Dispose runs the removal. The generic form
 * also stores a number taken from each payload, so Values grows in step with Count.
 */
namespace Hookline.Game.Tests.Support;

/// <summary>Counts one class-level channel while the test runs, and unsubscribes at the end.</summary>
public sealed class EventCount : IDisposable
{
    private readonly Action _unsubscribe;

    private EventCount(Action<EventCount> subscribe, Action unsubscribe)
    {
        subscribe(this);
        _unsubscribe = unsubscribe;
    }

    public int Count { get; private set; }

    public List<float> Values { get; } = [];

    public static EventCount Of(Action<Action> add, Action<Action> remove)
    {
        EventCount? self = null;
        // The handler reaches the counter through self, which is set only once the constructor
        // returns, so the channel must not raise during add.
        void Heard() => self!.Count++;
        return self = new EventCount(_ => add(Heard), () => remove(Heard));
    }

    public static EventCount Of<T>(Action<Action<T>> add, Action<Action<T>> remove, Func<T, float> value)
    {
        EventCount? self = null;
        void Heard(T payload)
        {
            self!.Count++;
            self.Values.Add(value(payload));
        }

        return self = new EventCount(_ => add(Heard), () => remove(Heard));
    }

    public void Dispose() => _unsubscribe();
}
