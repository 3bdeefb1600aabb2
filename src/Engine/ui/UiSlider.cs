using Hookline.Engine.Core;

namespace Hookline.Engine.Ui;

/// <summary>
/// A bar filled from the left in proportion to a value between a minimum and a maximum. The value
/// is kept between them: setting it outside clamps it, and moving a bound clamps the value again.
/// A minimum set above the maximum raises the maximum with it, and the other way round.
/// </summary>
public sealed class UiSlider : UiElement
{
    private float _min;
    private float _max = 1f;
    private float _value;

    /// <summary>The value of an empty bar.</summary>
    [SceneField]
    public float MinValue
    {
        get => _min;
        set
        {
            _min = Finite(value, _min);
            if (_max < _min)
            {
                _max = _min;
            }

            _value = Math.Clamp(_value, _min, _max);
        }
    }

    /// <summary>The value of a full bar.</summary>
    [SceneField]
    public float MaxValue
    {
        get => _max;
        set
        {
            _max = Finite(value, _max);
            if (_min > _max)
            {
                _min = _max;
            }

            _value = Math.Clamp(_value, _min, _max);
        }
    }

    /// <summary>The current value, always between <see cref="MinValue"/> and <see cref="MaxValue"/>.</summary>
    [SceneField]
    public float Value
    {
        get => _value;
        set => _value = Math.Clamp(Finite(value, _value), _min, _max);
    }

    /// <summary>Where the value lies from 0 (minimum) to 1 (maximum); 0 when the bounds coincide.</summary>
    public float Normalized => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    /// <summary>The colour of the empty track.</summary>
    [SceneField]
    public Colour BackgroundColour { get; set; } = new(0f, 0f, 0f, 0.35f);

    /// <summary>The colour of the filled part.</summary>
    [SceneField]
    public Colour FillColour { get; set; } = new(0.3f, 0.85f, 0.35f);

    /// <summary>Canvas units between the track's edge and the fill.</summary>
    [SceneField]
    public float Padding { get; set; } = 6f;

    /// <summary>Corner radius in canvas units; negative rounds the ends fully.</summary>
    [SceneField]
    public float CornerRadius { get; set; } = -1f;

    /// <summary>The filled part's rectangle in the slider's own units (zero width when empty).</summary>
    public (Vec2 Position, Vec2 Size) FillRect
    {
        get
        {
            Vec2 inner = Vec2.Max(Vec2.Zero, RectSize - new Vec2(Padding * 2f));
            return (new Vec2(Padding), new Vec2(inner.X * Normalized, inner.Y));
        }
    }

    /// <inheritdoc/>
    public override void Paint(IUiPainter painter)
    {
        Vec2 size = RectSize;
        float radius = CornerRadius < 0f ? size.Y * 0.5f : MathF.Min(CornerRadius, MathF.Min(size.X, size.Y) * 0.5f);
        painter.FillRect(Vec2.Zero, size, radius, Shade(BackgroundColour));
        (Vec2 position, Vec2 fill) = FillRect;
        if (fill.X > 0f && fill.Y > 0f)
        {
            float inner = MathF.Max(0f, MathF.Min(radius - Padding, MathF.Min(fill.X, fill.Y) * 0.5f));
            painter.FillRect(position, fill, inner, Shade(FillColour));
        }
    }

    private static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;
}
