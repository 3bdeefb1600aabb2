namespace Hookline.Engine.Ui;

/// <summary>What a sequence track does to its target object.</summary>
public enum SequenceTrackKind
{
    /// <summary>Sets the object's active flag at the track's start (and the opposite at its end when it has a length).</summary>
    Activate,

    /// <summary>Moves a UI element's offset (x, y of From/To) or another object's local position.</summary>
    Move,

    /// <summary>Scales the object's local scale.</summary>
    Scale,

    /// <summary>Fades the alpha of the object's first opacity target (a UI element, for one).</summary>
    Fade,
}
