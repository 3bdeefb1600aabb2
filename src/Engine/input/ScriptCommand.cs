namespace Hookline.Engine.Input;

/// <summary>What one timed line of an input script does.</summary>
public enum ScriptCommand
{
    /// <summary>Primary button down at a position.</summary>
    Press,

    /// <summary>Pointer to a position (a drag while held).</summary>
    Move,

    /// <summary>Primary button up (at a position, if given).</summary>
    Release,

    /// <summary>A key goes down (and up the next frame).</summary>
    Key,

    /// <summary>An extra finger with an explicit phase, for multi-touch.</summary>
    Touch,

    /// <summary>Write a screenshot to a file.</summary>
    Screenshot,

    /// <summary>End the run.</summary>
    Quit,
}
