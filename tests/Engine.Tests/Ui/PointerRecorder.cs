using Hookline.Engine.Core;
using Hookline.Engine.Ui;

namespace Hookline.Engine.Tests.Ui;

/// <summary>A pointer listener that writes what it hears, with its object's name, to a shared list.</summary>
public sealed class PointerRecorder : Component, IUiPointerListener
{
    public List<string> Heard { get; set; } = [];

    public bool DeactivateOnUp { get; set; }

    public void PointerDown(in UiPointerEvent pointer) => Heard.Add($"{Object.Name} down");

    public void PointerUp(in UiPointerEvent pointer)
    {
        Heard.Add($"{Object.Name} up{(pointer.IsOverTarget ? string.Empty : " outside")}");
        if (DeactivateOnUp)
        {
            Object.SetActive(false);
        }
    }
}
