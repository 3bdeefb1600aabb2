namespace Hookline.Engine.Physics.Contacts;

/// <summary>
/// The pairs touching (or overlapping) as of the last step, in a dense array that the world walks
/// every step without hashing, with an index by pair key for the lookups. Removing moves the last
/// pair into the gap, so walk it from the end when removing.
/// </summary>
internal sealed class PairTable
{
    private readonly Dictionary<long, int> _index = [];
    private PairState[] _items = new PairState[64];

    public int Count { get; private set; }

    /// <summary>Makes room for <paramref name="more"/> pairs beyond those there now, so play adds none by growing.</summary>
    public void Reserve(int more)
    {
        int wanted = Count + more;
        _index.EnsureCapacity(wanted);
        if (_items.Length < wanted)
        {
            Array.Resize(ref _items, wanted);
        }
    }

    public ref PairState this[int i] => ref _items[i];

    public ref PairState GetOrAdd(long key, out bool existed)
    {
        if (_index.TryGetValue(key, out int i))
        {
            existed = true;
            return ref _items[i];
        }

        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        i = Count++;
        _index.Add(key, i);
        _items[i] = new PairState { Key = key };
        existed = false;
        return ref _items[i];
    }

    public void RemoveAt(int i)
    {
        _index.Remove(_items[i].Key);
        int last = --Count;
        if (i != last)
        {
            _items[i] = _items[last];
            _index[_items[i].Key] = i;
        }

        _items[last] = default;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
        _index.Clear();
    }
}
