namespace Hookline.Engine.Animation;

/// <summary>One line of a controller: the clip that plays while the parameter holds this value.</summary>
/// <param name="Value">The parameter's value.</param>
/// <param name="Clip">The clip shown for it.</param>
public readonly record struct ClipChoice(int Value, AnimationClip Clip);
