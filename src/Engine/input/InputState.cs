namespace Hookline.Engine.Input;

/// <summary>
/// The input of one frame, the one interface through which game code reads devices: the primary
/// button (pressed this frame, held, released this frame), the pointer position in pixels with y
/// from the bottom-left, the touch list with phases, keys that went down, and the screen size.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = new(10);
    private readonly HashSet<Key> _keysDown = [];
    private readonly HashSet<Key> _keysHeld = [];

    /// <summary>The primary button went down this frame.</summary>
    public bool PrimaryPressed { get; private set; }

    /// <summary>The primary button is down.</summary>
    public bool PrimaryHeld { get; private set; }

    /// <summary>The primary button came up this frame.</summary>
    public bool PrimaryReleased { get; private set; }

    /// <summary>The pointer position in pixels, y from the bottom-left.</summary>
    public Vec2 PointerPosition { get; private set; }

    /// <summary>The touches of this frame.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>How many touches this frame has.</summary>
    public int TouchCount => _touches.Count;

    /// <summary>The screen size in pixels.</summary>
    public Vec2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>A key went down this frame.</summary>
    public bool KeyPressed(Key key) => _keysDown.Contains(key);

    /// <summary>A key is held.</summary>
    public bool KeyHeld(Key key) => _keysHeld.Contains(key);

    /// <summary>The touch at an index of this frame's list.</summary>
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Clears the per-frame events; held state stays.</summary>
    public void BeginFrame()
    {
        PrimaryPressed = false;
        PrimaryReleased = false;
        _touches.Clear();
        _keysDown.Clear();
    }

    /// <summary>Moves the pointer.</summary>
    public void SetPointer(Vec2 position) => PointerPosition = position;

    /// <summary>The primary button goes down this frame.</summary>
    public void PressPrimary()
    {
        PrimaryPressed = true;
        PrimaryHeld = true;
    }

    /// <summary>The primary button comes up this frame.</summary>
    public void ReleasePrimary()
    {
        if (PrimaryHeld)
        {
            PrimaryReleased = true;
        }

        PrimaryHeld = false;
    }

    /// <summary>Adds a touch to this frame's list.</summary>
    public void AddTouch(Touch touch) => _touches.Add(touch);

    /// <summary>A key goes down this frame.</summary>
    public void PressKey(Key key)
    {
        _keysDown.Add(key);
        _keysHeld.Add(key);
    }

    /// <summary>A key comes up.</summary>
    public void ReleaseKey(Key key) => _keysHeld.Remove(key);
}
