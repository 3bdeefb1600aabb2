namespace Hookline.Engine.Ui;

/// <summary>
/// One pointer-down or pointer-up notification: where the pointer was in canvas units (origin
/// top-left, y down) and, for a release, whether it was still over the object that took the press.
/// </summary>
public readonly record struct UiPointerEvent(Vec2 Position, bool IsOverTarget);
