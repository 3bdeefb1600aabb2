namespace Hookline.Engine.Ui;

/// <summary>
/// An anchored rectangle that draws nothing: a container that lays its children out, a fade group,
/// or a touch area such as a start screen that a pointer listener sits on.
/// </summary>
public sealed class UiArea : UiElement
{
}
