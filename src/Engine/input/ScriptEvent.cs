namespace Hookline.Engine.Input;

/// <summary>
/// One timed input event. <see cref="Time"/> is in real seconds since start; an event with a
/// <see cref="Frame"/> of 0 or more is due at that frame number instead.
/// </summary>
public readonly record struct ScriptEvent(
    float Time,
    long Frame,
    ScriptCommand Command,
    Vec2 Position = default,
    Key Key = Key.None,
    int FingerId = 0,
    TouchPhase Phase = TouchPhase.Began,
    string? File = null);
