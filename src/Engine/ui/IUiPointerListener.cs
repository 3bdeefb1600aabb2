namespace Hookline.Engine.Ui;

/// <summary>
/// A component on a UI object that wants the pointer: implement this on a component beside the
/// object's <see cref="UiElement"/>. A press goes to the topmost object under the pointer that has an
/// enabled listener; its release goes back to the same object's listeners, wherever the pointer is
/// then (see <see cref="UiPointerEvent.IsOverTarget"/>). Both arrive right after input is read, before
/// physics and the every-frame hooks, each exactly once per press.
/// </summary>
public interface IUiPointerListener
{
    /// <summary>A press began on this object.</summary>
    void PointerDown(in UiPointerEvent pointer);

    /// <summary>The press that began on this object was released.</summary>
    void PointerUp(in UiPointerEvent pointer);
}
