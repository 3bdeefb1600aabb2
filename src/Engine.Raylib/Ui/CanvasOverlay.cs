using Hookline.Engine.Core;
using Hookline.Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Engine.Raylib.Ui;

/// <summary>
/// Draws every enabled canvas of the current scene over the 3D view, in screen space. Text uses
/// DejaVu Sans Bold from the system, rasterised at a ladder of pixel sizes (<see cref="FontLadder"/>)
/// so that it stays crisp from small to large windows; without the file it falls back to raylib's
/// built-in font.
/// Nothing is allocated in a steady frame: label texts are encoded only when they change and
/// measurements are cached by the labels.
/// </summary>
public sealed class CanvasOverlay : IScreenOverlay, IDisposable
{
    /// <summary>Where the text face is looked for.</summary>
    public const string DefaultFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    private readonly string _fontPath;
    private FontTextMeasurer? _measurer;
    private RaylibUiPainter? _painter;
    private FontLadder? _ladder;
    private Scene? _lastScene;
    private bool _keepLayeredText = true;

    /// <summary>Creates the overlay; the font loads on the first draw, once the window exists.</summary>
    public CanvasOverlay(string fontPath = DefaultFontPath)
    {
        _fontPath = fontPath;
    }

    /// <summary>True (the default) to show labels drawn in many layers (outlined ones) from a texture of their own once they hold still.</summary>
    internal bool KeepLayeredText
    {
        get => _keepLayeredText;
        set
        {
            _keepLayeredText = value;
            if (_painter is not null)
            {
                _painter.KeepLayeredText = value;
            }
        }
    }

    /// <summary>Textures of many-layered labels drawn so far.</summary>
    internal int LayeredTextRenders => _painter?.LayeredTextRenders ?? 0;

    /// <summary>True when the system face could not be loaded and the built-in font is used.</summary>
    public bool UsesBuiltInFont { get; private set; }

    /// <inheritdoc/>
    public void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        UiSystem? ui = runtime.Scene.FindSystem<UiSystem>();
        if (ui is null || ui.Canvases.Count == 0 || screenWidth <= 0 || screenHeight <= 0)
        {
            return;
        }

        (FontTextMeasurer measurer, RaylibUiPainter painter) = EnsureFont(runtime);
        if (!ReferenceEquals(_lastScene, runtime.Scene))
        {
            painter.ForgetTexts();
            _lastScene = runtime.Scene;
        }

        if (!ReferenceEquals(ui.TextMeasurer, measurer))
        {
            ui.TextMeasurer = measurer;
        }

        ui.Layout(new Vec2(screenWidth, screenHeight));
        painter.Begin();
        IReadOnlyList<UiElement> elements = ui.DrawList;
        for (int i = 0; i < elements.Count; i++)
        {
            UiElement element = elements[i];
            painter.SetCanvasScale(element.Canvas?.Scale ?? 1f);
            painter.SetTransform(element.LocalToCanvas);
            element.Paint(painter);
        }

        painter.End();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _painter?.Dispose();
        _ladder?.Dispose();
        _ladder = null;
        _measurer = null;
        _painter = null;
    }

    private (FontTextMeasurer, RaylibUiPainter) EnsureFont(Runtime runtime)
    {
        if (_measurer is not null && _painter is not null)
        {
            return (_measurer, _painter);
        }

        _ladder = FontLadder.TryLoad(_fontPath);
        bool loaded = _ladder is not null;
        Font font;
        if (_ladder is not null)
        {
            font = _ladder.Measuring;
        }
        else
        {
            runtime.Log.Write($"font {_fontPath} could not be loaded; using the built-in font");
            font = RL.GetFontDefault();
        }

        UsesBuiltInFont = !loaded;
        _measurer = new FontTextMeasurer(font, builtIn: !loaded);
        _painter = new RaylibUiPainter(_measurer, _ladder) { KeepLayeredText = _keepLayeredText };
        return (_measurer, _painter);
    }
}
