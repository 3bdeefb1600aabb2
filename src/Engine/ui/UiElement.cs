using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;

namespace Hookline.Engine.Ui;

/// <summary>
/// An anchored rectangle of a canvas, placed inside the rectangle of the nearest UI parent. Canvas
/// units have their origin at the top-left and y pointing down. The anchors are fractions of the
/// parent's rectangle ((0, 0) its top-left, (1, 1) its bottom-right); the rectangle's size is the span
/// between the anchors plus <see cref="Size"/>, so with both anchors equal <see cref="Size"/> is the
/// size itself. The <see cref="Pivot"/> (a fraction of the element's own rectangle) sits at the anchor
/// point plus <see cref="Offset"/>; the object's local z rotation and local x/y scale turn and scale the
/// element about its pivot. One element per object; its children are laid out inside it.
/// Opacity multiplies down the tree: an element shows with its own <see cref="Alpha"/> times its parents'.
/// </summary>
public abstract class UiElement : Component, IAlphaTarget
{
    private float _alpha = 1f;

    /// <summary>The anchor of the left/top edges, as a fraction of the parent's rectangle.</summary>
    [SceneField]
    public Vec2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>The anchor of the right/bottom edges, as a fraction of the parent's rectangle.</summary>
    [SceneField]
    public Vec2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the element placed at the anchor point, as a fraction of its rectangle.</summary>
    [SceneField]
    public Vec2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Canvas units added to the span between the anchors (the size when the anchors coincide).</summary>
    [SceneField]
    public Vec2 Size { get; set; } = new(100f, 100f);

    /// <summary>Canvas units from the anchor point to the pivot (y down).</summary>
    [SceneField]
    public Vec2 Offset { get; set; }

    /// <inheritdoc/>
    [SceneField]
    public float Alpha
    {
        get => _alpha;
        set => _alpha = VecMath.Clamp01(value);
    }

    /// <summary>Whether the element stops presses from reaching listeners beneath it even without a listener of its own.</summary>
    [SceneField]
    public bool BlocksPointer { get; set; }

    /// <summary>A brightness factor a button sets while pressed; 1 draws the element's own colours.</summary>
    public float Brightness { get; set; } = 1f;

    /// <summary>The laid-out size in canvas units (as of the last layout).</summary>
    public Vec2 RectSize { get; internal set; }

    /// <summary>Maps the element's own units (origin top-left, y down) to canvas units.</summary>
    public Matrix3x2 LocalToCanvas { get; internal set; } = Matrix3x2.Identity;

    /// <summary>Its own alpha times every UI parent's, as of the last layout.</summary>
    public float EffectiveAlpha { get; internal set; } = 1f;

    /// <summary>The canvas this element was last laid out in, or null.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The rectangle's corners in canvas units: top-left, top-right, bottom-right, bottom-left.</summary>
    public (Vec2 TopLeft, Vec2 TopRight, Vec2 BottomRight, Vec2 BottomLeft) CanvasCorners
    {
        get
        {
            Matrix3x2 m = LocalToCanvas;
            Vec2 s = RectSize;
            return (Vec2.Transform(Vec2.Zero, m), Vec2.Transform(new Vec2(s.X, 0f), m), Vec2.Transform(s, m), Vec2.Transform(new Vec2(0f, s.Y), m));
        }
    }

    /// <summary>Places the element at one anchor point of its parent.</summary>
    public void Place(Vec2 anchor, Vec2 pivot, Vec2 size, Vec2 offset)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        Size = size;
        Offset = offset;
    }

    /// <summary>Stretches the element over its parent, inset by the given canvas units on each side.</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vec2.Zero;
        AnchorMax = Vec2.One;
        Pivot = new Vec2(0.5f, 0.5f);
        Size = new Vec2(-(left + right), -(top + bottom));
        Offset = new Vec2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }

    /// <summary>Whether a canvas point lies inside the rectangle as last laid out (turned and scaled).</summary>
    public bool Contains(Vec2 canvasPoint)
    {
        if (!Matrix3x2.Invert(LocalToCanvas, out Matrix3x2 inverse))
        {
            return false;
        }

        Vec2 local = Vec2.Transform(canvasPoint, inverse);
        Vec2 s = RectSize;
        return local.X >= 0f && local.Y >= 0f && local.X <= s.X && local.Y <= s.Y;
    }

    /// <summary>Draws the element in its own units; the painter's transform is already set.</summary>
    public virtual void Paint(IUiPainter painter)
    {
    }

    /// <summary>A colour faded by the element's effective alpha and dimmed by its brightness.</summary>
    protected Colour Shade(Colour colour)
    {
        float b = Brightness;
        return new Colour(colour.R * b, colour.G * b, colour.B * b, colour.A * EffectiveAlpha);
    }

    /// <summary>Called before the element is laid out; labels size themselves to their text here.</summary>
    internal virtual void PrepareLayout(ITextMeasurer measurer)
    {
    }

    /// <summary>Lays the element out inside a parent rectangle of <paramref name="parentSize"/>.</summary>
    internal void Arrange(Vec2 parentSize, in Matrix3x2 parentToCanvas, float parentAlpha, Canvas canvas)
    {
        Vec2 span = parentSize * (AnchorMax - AnchorMin);
        Vec2 size = Vec2.Max(Vec2.Zero, span + Size);
        Vec2 anchorPoint = parentSize * (AnchorMin + ((AnchorMax - AnchorMin) * Pivot));
        Vec2 pivotPoint = anchorPoint + Offset;

        Quaternion q = Transform.LocalRotation;
        float angle = 2f * MathF.Atan2(q.Z, q.W);
        Vec3 scale = Transform.LocalScale;

        // Positive z turns counter-clockwise on the screen, which is a negative angle in y-down units.
        Matrix3x2 local = Matrix3x2.CreateTranslation(-Pivot * size)
            * Matrix3x2.CreateScale(scale.X, scale.Y)
            * Matrix3x2.CreateRotation(-angle)
            * Matrix3x2.CreateTranslation(pivotPoint);

        RectSize = size;
        LocalToCanvas = local * parentToCanvas;
        EffectiveAlpha = parentAlpha * _alpha;
        Canvas = canvas;
        OnArranged();
    }

    /// <summary>Called once the element's rectangle is known; labels fit their text into it here.</summary>
    internal virtual void OnArranged()
    {
    }
}
