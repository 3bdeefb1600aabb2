namespace Hookline.Engine.Core;

/// <summary>
/// A component whose opacity can be driven from outside, such as a UI element faded in by a show
/// animation or a sequence track.
/// </summary>
public interface IAlphaTarget
{
    /// <summary>Opacity from 0 (invisible) to 1 (opaque).</summary>
    float Alpha { get; set; }
}
