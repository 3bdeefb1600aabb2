using System.Globalization;
using Hookline.Engine.Core;

namespace Hookline.Engine.Ui;

/// <summary>
/// One line of text aligned inside the element's rectangle, with an optional outline and shadow.
/// Measurements are cached until the text, size or measurer changes, so a steady frame measures
/// nothing; set numbers with <see cref="SetNumber"/> so their text is built only when they change.
/// </summary>
public sealed class UiLabel : UiElement
{
    private static readonly Vec2[] OutlineDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private string _text = string.Empty;
    private int _number;
    private bool _showsNumber;
    private Vec2 _measured;
    private int _measuredVersion = -1;
    private float _measuredSize = -1f;
    private ITextMeasurer? _measuredWith;
    private float _fitScale = 1f;

    /// <summary>The text shown; null reads as empty.</summary>
    [SceneField]
    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(_text, value, StringComparison.Ordinal))
            {
                return;
            }

            _text = value;
            _showsNumber = false;
            TextVersion++;
        }
    }

    /// <summary>The font size in canvas units (the height of a line).</summary>
    [SceneField]
    public float FontSize { get; set; } = 48f;

    /// <summary>The text colour.</summary>
    [SceneField]
    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Where the line sits across the rectangle.</summary>
    [SceneField]
    public UiHorizontalAlign HorizontalAlign { get; set; } = UiHorizontalAlign.Centre;

    /// <summary>Where the line sits down the rectangle.</summary>
    [SceneField]
    public UiVerticalAlign VerticalAlign { get; set; } = UiVerticalAlign.Middle;

    /// <summary>Outline thickness in canvas units, 0 for none.</summary>
    [SceneField]
    public float OutlineWidth { get; set; }

    /// <summary>The outline colour.</summary>
    [SceneField]
    public Colour OutlineColour { get; set; } = Colour.Black;

    /// <summary>How far the shadow is cast, in canvas units; zero for none.</summary>
    [SceneField]
    public Vec2 ShadowOffset { get; set; }

    /// <summary>The shadow colour.</summary>
    [SceneField]
    public Colour ShadowColour { get; set; } = new(0f, 0f, 0f, 0.35f);

    /// <summary>When set, the rectangle's size follows the text (only while both anchors coincide).</summary>
    [SceneField]
    public bool FitToText { get; set; }

    /// <summary>
    /// When set, a text wider than the rectangle is drawn smaller, just enough to fit its width: a
    /// number that grows by digits stays inside its pill or panel instead of running over its neighbours.
    /// </summary>
    [SceneField]
    public bool ShrinkToFit { get; set; }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or less where <see cref="ShrinkToFit"/> needs it.</summary>
    public float DrawnFontSize => FontSize * _fitScale;

    /// <summary>Counts changes of <see cref="Text"/>; drawing backends rebuild cached glyph data when it moves.</summary>
    public int TextVersion { get; private set; }

    /// <summary>The size of the text as drawn, in canvas units.</summary>
    public Vec2 TextSize => _measured * _fitScale;

    /// <summary>Shows a whole number in decimal digits, building the text only when the number changes.</summary>
    public void SetNumber(int value)
    {
        if (_showsNumber && _number == value)
        {
            return;
        }

        Text = value.ToString(CultureInfo.InvariantCulture);
        _number = value;
        _showsNumber = true;
    }

    /// <summary>The top-left of the text inside the rectangle, after alignment.</summary>
    public Vec2 TextPosition
    {
        get
        {
            Vec2 free = RectSize - TextSize;
            float x = HorizontalAlign switch
            {
                UiHorizontalAlign.Left => 0f,
                UiHorizontalAlign.Right => free.X,
                _ => free.X * 0.5f,
            };
            float y = VerticalAlign switch
            {
                UiVerticalAlign.Top => 0f,
                UiVerticalAlign.Bottom => free.Y,
                _ => free.Y * 0.5f,
            };
            return new Vec2(x, y);
        }
    }

    /// <inheritdoc/>
    public override void Paint(IUiPainter painter)
    {
        if (_text.Length == 0)
        {
            return;
        }

        Vec2 at = TextPosition;
        if (ShadowOffset != Vec2.Zero)
        {
            Colour shadow = ShadowColour;
            painter.DrawText(this, at + ShadowOffset, shadow.WithAlpha(shadow.A * EffectiveAlpha));
        }

        if (OutlineWidth > 0f)
        {
            Colour outline = Shade(OutlineColour);
            foreach (Vec2 direction in OutlineDirections)
            {
                painter.DrawText(this, at + (direction * OutlineWidth), outline);
            }
        }

        painter.DrawText(this, at, Shade(Colour));
    }

    internal override void PrepareLayout(ITextMeasurer measurer)
    {
        if (_measuredVersion != TextVersion || _measuredSize != FontSize || !ReferenceEquals(_measuredWith, measurer))
        {
            _measured = measurer.Measure(_text, FontSize);
            _measuredVersion = TextVersion;
            _measuredSize = FontSize;
            _measuredWith = measurer;
        }

        if (FitToText && AnchorMin == AnchorMax)
        {
            Size = _measured;
        }
    }

    internal override void OnArranged()
    {
        float width = RectSize.X;
        _fitScale = ShrinkToFit && width > 0f && _measured.X > width ? width / _measured.X : 1f;
    }
}
