using Hookline.Engine.Core;

namespace Hookline.Engine.Ui;

/// <summary>A filled rectangle with rounded corners, an optional outline and an optional drop shadow.</summary>
public sealed class UiPanel : UiElement
{
    /// <summary>The fill colour.</summary>
    [SceneField]
    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Corner radius in canvas units; it is capped at half the shorter side.</summary>
    [SceneField]
    public float CornerRadius { get; set; } = 24f;

    /// <summary>Outline thickness in canvas units, 0 for none.</summary>
    [SceneField]
    public float OutlineWidth { get; set; }

    /// <summary>The outline colour.</summary>
    [SceneField]
    public Colour OutlineColour { get; set; } = Colour.Black;

    /// <summary>How far the drop shadow is cast, in canvas units; zero for none.</summary>
    [SceneField]
    public Vec2 ShadowOffset { get; set; }

    /// <summary>The drop shadow's colour.</summary>
    [SceneField]
    public Colour ShadowColour { get; set; } = new(0f, 0f, 0f, 0.3f);

    /// <inheritdoc/>
    public override void Paint(IUiPainter painter)
    {
        Vec2 size = RectSize;
        float radius = MathF.Min(CornerRadius, MathF.Min(size.X, size.Y) * 0.5f);
        if (ShadowOffset != Vec2.Zero)
        {
            Colour shadow = ShadowColour;
            painter.FillRect(ShadowOffset, size, radius, shadow.WithAlpha(shadow.A * EffectiveAlpha));
        }

        painter.FillRect(Vec2.Zero, size, radius, Shade(Colour));
        if (OutlineWidth > 0f)
        {
            painter.StrokeRect(Vec2.Zero, size, radius, OutlineWidth, Shade(OutlineColour));
        }
    }
}
