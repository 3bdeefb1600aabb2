namespace Hookline.Engine.Core;

/// <summary>
/// Components that take one per-frame hook, in enable order. Removal leaves a hole so that a list
/// being walked never shifts; holes are squeezed out at the end of the frame.
/// </summary>
internal sealed class HookList
{
    private readonly int _slot;
    private Component?[] _items = new Component?[64];
    private int _holes;

    public HookList(int slot)
    {
        _slot = slot;
    }

    public int Count { get; private set; }

    /// <summary>The hook this list calls, for error reports.</summary>
    public string HookName => _slot switch
    {
        0 => "OnFrame",
        1 => "OnLateFrame",
        _ => "OnPhysicsStep",
    };

    /// <summary>Calls this list's hook on one of its components.</summary>
    public void Invoke(Component component)
    {
        switch (_slot)
        {
            case 0:
                component.RunFrame();
                break;
            case 1:
                component.RunLateFrame();
                break;
            default:
                component.RunPhysicsStep();
                break;
        }
    }

    public Component? this[int index] => _items[index];

    public void Add(Component component)
    {
        if (component.HookSlots[_slot] >= 0)
        {
            return;
        }

        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count] = component;
        component.HookSlots[_slot] = Count;
        Count++;
    }

    public void Remove(Component component)
    {
        int slot = component.HookSlots[_slot];
        if (slot < 0)
        {
            return;
        }

        _items[slot] = null;
        component.HookSlots[_slot] = -1;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < Count; read++)
        {
            Component? item = _items[read];
            if (item is not null)
            {
                _items[write] = item;
                item.HookSlots[_slot] = write;
                write++;
            }
        }

        Array.Clear(_items, write, Count - write);
        Count = write;
        _holes = 0;
    }
}
