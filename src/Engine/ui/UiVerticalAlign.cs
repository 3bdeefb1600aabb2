namespace Hookline.Engine.Ui;

/// <summary>Where a line of text sits down its label's rectangle.</summary>
public enum UiVerticalAlign
{
    /// <summary>Against the top edge.</summary>
    Top,

    /// <summary>Centred.</summary>
    Middle,

    /// <summary>Against the bottom edge.</summary>
    Bottom,
}
