namespace Hookline.Engine.Animation;

/// <summary>What a clip does when its time passes its length.</summary>
public enum ClipWrap
{
    /// <summary>Starts over: the last key runs into the first.</summary>
    Loop,

    /// <summary>Plays once and holds the pose of its end.</summary>
    Once,
}
