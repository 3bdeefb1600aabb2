using Hookline.Engine.Core;
using Hookline.Engine.Input;

namespace Hookline.Engine.Ui;

/// <summary>
/// The UI of one scene: the enabled canvases, their layout, the draw list and the routing of the
/// primary pointer. Right after input is read each frame it lays every canvas out for the frame's
/// screen size and hands a press to the topmost listening object under the pointer (see
/// <see cref="IUiPointerListener"/>) and the release of that press back to it. Before drawing it lays
/// the canvases out again, so changes made by this frame's hooks show at once.
/// </summary>
public sealed class UiSystem : SceneSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<UiElement> _drawList = new(128);
    private readonly List<Component> _pressedListeners = new(4);
    private UiElement? _pressedElement;

    /// <summary>The enabled canvases, in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The elements to draw, back to front, as of the last layout: active, enabled and not fully transparent.</summary>
    public IReadOnlyList<UiElement> DrawList => _drawList;

    /// <summary>How labels measure their text; the window backend sets its font's metrics here.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>The element that took the press now held, or null.</summary>
    public UiElement? PressedElement => _pressedElement;

    /// <inheritdoc/>
    public override int Order => -100;

    /// <summary>
    /// Converts an input pointer position (pixels, y from the bottom-left) to screen drawing
    /// coordinates (pixels, y from the top-left). The one place the two conventions meet.
    /// </summary>
    public static Vec2 InputToScreen(Vec2 pointer, Vec2 screenSize) => new(pointer.X, screenSize.Y - pointer.Y);

    /// <summary>Lays out every canvas for a screen of <paramref name="screenSize"/> pixels and rebuilds the draw list.</summary>
    public void Layout(Vec2 screenSize)
    {
        _drawList.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas canvas = _canvases[i];
            canvas.ArrangeRoot(screenSize);
            if (canvas.EffectiveAlpha > 0f)
            {
                _drawList.Add(canvas);
            }

            Matrix3x2 identity = Matrix3x2.Identity;
            IReadOnlyList<SceneObject> children = canvas.Object.Children;
            for (int c = 0; c < children.Count; c++)
            {
                LayoutObject(children[c], canvas.RectSize, identity, canvas.EffectiveAlpha, canvas);
            }
        }
    }

    /// <summary>
    /// The topmost element under a screen point (pixels, y down) whose object listens to the pointer
    /// or blocks it, or null. Inactive, disabled and fully transparent elements are passed over, and so
    /// are objects whose listeners are all disabled.
    /// </summary>
    public UiElement? HitTest(Vec2 screenPoint)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            UiElement element = _drawList[i];
            if (!element.BlocksPointer && !HasEnabledListener(element.Object))
            {
                continue;
            }

            Canvas? canvas = element.Canvas;
            if (canvas is not null && element.Contains(canvas.ScreenToCanvas(screenPoint)))
            {
                return element;
            }
        }

        return null;
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
        {
            return;
        }

        // Stable by sort order: equal orders keep the order they were enabled in.
        int index = _canvases.Count;
        while (index > 0 && _canvases[index - 1].SortOrder > canvas.SortOrder)
        {
            index--;
        }

        _canvases.Insert(index, canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <inheritdoc/>
    protected internal override void OnInputRead()
    {
        InputState input = Scene.Runtime.Input;
        Layout(input.ScreenSize);
        if (input.PrimaryPressed)
        {
            Press(InputToScreen(input.PointerPosition, input.ScreenSize));
        }

        if (input.PrimaryReleased)
        {
            Release(InputToScreen(input.PointerPosition, input.ScreenSize));
        }
    }

    /// <inheritdoc/>
    protected internal override void OnBeforeDraw()
    {
        Layout(Scene.Runtime.Input.ScreenSize);
    }

    /// <inheritdoc/>
    protected internal override void OnUnloaded()
    {
        _canvases.Clear();
        _drawList.Clear();
        _pressedListeners.Clear();
        _pressedElement = null;
    }

    private static bool HasEnabledListener(SceneObject obj)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IUiPointerListener && components[i].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    private void LayoutObject(SceneObject obj, Vec2 parentSize, in Matrix3x2 parentToCanvas, float parentAlpha, Canvas canvas)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        UiElement? element = obj.GetComponent<UiElement>();
        if (element is Canvas)
        {
            return;
        }

        Vec2 size = parentSize;
        Matrix3x2 toCanvas = parentToCanvas;
        float alpha = parentAlpha;
        if (element is not null)
        {
            element.PrepareLayout(TextMeasurer);
            element.Arrange(parentSize, parentToCanvas, parentAlpha, canvas);
            size = element.RectSize;
            toCanvas = element.LocalToCanvas;
            alpha = element.EffectiveAlpha;
            if (element.IsActiveAndEnabled && alpha > 0f)
            {
                _drawList.Add(element);
            }
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            LayoutObject(children[i], size, toCanvas, alpha, canvas);
        }
    }

    private void Press(Vec2 screenPoint)
    {
        _pressedListeners.Clear();
        _pressedElement = HitTest(screenPoint);
        if (_pressedElement is null)
        {
            return;
        }

        IReadOnlyList<Component> components = _pressedElement.Object.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IUiPointerListener && components[i].IsActiveAndEnabled)
            {
                _pressedListeners.Add(components[i]);
            }
        }

        if (_pressedListeners.Count == 0)
        {
            // A blocking element without listeners swallows the press.
            _pressedElement = null;
            return;
        }

        var pointer = new UiPointerEvent(CanvasPoint(_pressedElement, screenPoint), true);
        for (int i = 0; i < _pressedListeners.Count; i++)
        {
            Deliver(_pressedListeners[i], pointer, down: true);
        }
    }

    private void Release(Vec2 screenPoint)
    {
        UiElement? element = _pressedElement;
        _pressedElement = null;
        if (element is null)
        {
            return;
        }

        Vec2 canvasPoint = CanvasPoint(element, screenPoint);
        bool over = element.Object.ActiveInHierarchy && element.Contains(canvasPoint);
        var pointer = new UiPointerEvent(canvasPoint, over);
        for (int i = 0; i < _pressedListeners.Count; i++)
        {
            Deliver(_pressedListeners[i], pointer, down: false);
        }

        _pressedListeners.Clear();
    }

    private static Vec2 CanvasPoint(UiElement element, Vec2 screenPoint) =>
        element.Canvas is null ? screenPoint : element.Canvas.ScreenToCanvas(screenPoint);

    private void Deliver(Component listener, in UiPointerEvent pointer, bool down)
    {
        // A listener switched off or destroyed by an earlier handler (or since the press) hears nothing more.
        if (!listener.IsActiveAndEnabled)
        {
            return;
        }

        try
        {
            if (down)
            {
                ((IUiPointerListener)listener).PointerDown(pointer);
            }
            else
            {
                ((IUiPointerListener)listener).PointerUp(pointer);
            }
        }
        catch (Exception e)
        {
            Scene.Runtime.ReportHookError(e, listener, down ? "PointerDown" : "PointerUp");
        }
    }
}
