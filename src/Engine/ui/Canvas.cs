using Hookline.Engine.Core;

namespace Hookline.Engine.Ui;

/// <summary>
/// The root of a UI tree, drawn in screen space over the 3D view. It is authored at a reference
/// resolution (portrait 1080×1920 by default) and scaled uniformly so that the whole reference area
/// fits the window; the canvas then spans the window, so a window wider or taller than the reference
/// shape gives the canvas more room on that side. Canvases draw in <see cref="SortOrder"/>, the
/// higher over the lower; within one, children draw over their parents and later siblings over
/// earlier ones. A canvas under another canvas's object is a root of its own.
/// </summary>
public sealed class Canvas : UiElement
{
    /// <summary>The size the UI is authored at, in canvas units.</summary>
    [SceneField]
    public Vec2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>Drawing order among canvases; higher draws on top and takes presses first.</summary>
    [SceneField]
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit, as of the last layout.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The screen size in pixels of the last layout.</summary>
    public Vec2 ScreenSize { get; private set; }

    /// <summary>A screen point (pixels, origin top-left, y down) in canvas units.</summary>
    public Vec2 ScreenToCanvas(Vec2 screenPoint) => screenPoint / Scale;

    /// <summary>A canvas point in screen pixels (origin top-left, y down).</summary>
    public Vec2 CanvasToScreen(Vec2 canvasPoint) => canvasPoint * Scale;

    /// <summary>Fits the reference resolution into the screen and spans the canvas over it.</summary>
    internal void ArrangeRoot(Vec2 screenSize)
    {
        Vec2 reference = ReferenceResolution;
        float scale = reference.X > 0f && reference.Y > 0f ? MathF.Min(screenSize.X / reference.X, screenSize.Y / reference.Y) : 1f;
        if (!(scale > 0f) || float.IsInfinity(scale))
        {
            // A zero-sized (minimised) window: keep the last usable scale rather than divide by zero.
            scale = Scale;
        }

        Scale = scale;
        ScreenSize = screenSize;
        RectSize = screenSize / scale;
        LocalToCanvas = Matrix3x2.Identity;
        EffectiveAlpha = Alpha;
        Canvas = this;
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        Scene?.GetSystem<UiSystem>().Register(this);
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        Scene?.FindSystem<UiSystem>()?.Unregister(this);
    }
}
