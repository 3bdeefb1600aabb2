using Hookline.Engine.Core;

namespace Hookline.Engine.Ui;

/// <summary>
/// One track of a <see cref="SequencePlayer"/>: what it does, to which object, when it starts and for
/// how long, and its values. Plain data, as a scene file writes it; the player keeps the run-time state.
/// </summary>
[SceneData]
public sealed class SequenceTrack
{
    /// <summary>What the track does.</summary>
    [SceneField]
    public SequenceTrackKind Kind { get; set; }

    /// <summary>The object the track drives.</summary>
    [SceneField]
    public SceneObject? Target { get; set; }

    /// <summary>Seconds from the start of the sequence to the start of the track.</summary>
    [SceneField]
    public float Start { get; set; }

    /// <summary>Seconds the track lasts; 0 jumps to the end value at the start.</summary>
    [SceneField]
    public float Length { get; set; }

    /// <summary>The start value of a move or scale track.</summary>
    [SceneField]
    public Vec3 From { get; set; }

    /// <summary>The end value of a move or scale track.</summary>
    [SceneField]
    public Vec3 To { get; set; }

    /// <summary>The start alpha of a fade track.</summary>
    [SceneField]
    public float FromAlpha { get; set; }

    /// <summary>The end alpha of a fade track.</summary>
    [SceneField]
    public float ToAlpha { get; set; } = 1f;

    /// <summary>The active flag an activate track sets at its start.</summary>
    [SceneField]
    public bool Active { get; set; } = true;

    /// <summary>The easing of a move, scale or fade.</summary>
    [SceneField]
    public SequenceEase Ease { get; set; }

    /// <summary>Seconds from the start of the sequence to the end of the track.</summary>
    public float End => Start + MathF.Max(0f, Length);
}
