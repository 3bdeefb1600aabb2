namespace Hookline.Engine.Input;

/// <summary>One touch of this frame: finger id, position in pixels with y from the bottom-left, and phase.</summary>
public readonly record struct Touch(int FingerId, Vec2 Position, TouchPhase Phase);
