namespace Hookline.Engine.Ui;

/// <summary>Where a line of text sits across its label's rectangle.</summary>
public enum UiHorizontalAlign
{
    /// <summary>Against the left edge.</summary>
    Left,

    /// <summary>Centred.</summary>
    Centre,

    /// <summary>Against the right edge.</summary>
    Right,
}
