using System.Text;
using Hookline.Engine.Core;
using Hookline.Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Engine.Raylib.Ui;

/// <summary>
/// Draws UI elements with raylib's 2D shapes and text. Each element's own units go to the screen
/// through one matrix on rlgl's stack, so rotation and scale cost nothing per shape. Label texts are
/// kept as UTF-8 per label and rebuilt only when the label's text changes.
/// </summary>
internal sealed unsafe class RaylibUiPainter : IUiPainter, IDisposable
{
    private const int CornerSegments = 12;
    private const int RingSegments = 40;
    private const int MinTextBuffer = 32;

    private readonly Dictionary<UiLabel, CachedText> _texts = new(ReferenceEqualityComparer.Instance);
    private readonly FontTextMeasurer _font;
    private readonly FontLadder? _ladder;
    private readonly LayeredText _layered = new();
    private Matrix3x2 _toScreen = Matrix3x2.Identity;
    private float _canvasScale = 1f;
    private float _pixelsPerUnit = 1f;
    private bool _pushed;

    /// <param name="font">What layout measures with; drawn with when there is no ladder (the built-in font).</param>
    /// <param name="ladder">The face at several pixel sizes, to draw each label from the one nearest its size on screen.</param>
    public RaylibUiPainter(FontTextMeasurer font, FontLadder? ladder)
    {
        _font = font;
        _ladder = ladder;
    }

    /// <summary>Starts a pass: culling off, since mirrored or turned shapes may wind either way.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Kept textures of many-layered labels drawn so far.</summary>
    public int LayeredTextRenders => _layered.Renders;

    /// <summary>True (the default) to show many-layered labels from textures of their own (see <see cref="LayeredText"/>).</summary>
    public bool KeepLayeredText
    {
        get => _layered.Keeps;
        set => _layered.Keeps = value;
    }

    /// <summary>Ends a pass and restores raylib's default state.</summary>
    public void End()
    {
        PopTransform();
        _layered.Flush();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Forgets cached texts (on a scene change, when their labels are gone).</summary>
    public void ForgetTexts()
    {
        _texts.Clear();
        _layered.Forget();
    }

    public void Dispose() => _layered.Dispose();

    /// <summary>Pixels per canvas unit of the canvas whose elements come next.</summary>
    public void SetCanvasScale(float scale) => _canvasScale = scale;

    /// <inheritdoc/>
    public void SetTransform(in Matrix3x2 localToCanvas)
    {
        PopTransform();
        _layered.Flush();
        Matrix3x2 m = localToCanvas * Matrix3x2.CreateScale(_canvasScale);
        _toScreen = m;

        // Screen pixels per element unit (the square root of the area scale), for choosing a text size.
        _pixelsPerUnit = MathF.Sqrt(MathF.Abs((m.M11 * m.M22) - (m.M12 * m.M21)));

        ElementTransform.Push(m);
        _pushed = true;
    }

    /// <inheritdoc/>
    public void FillRect(Vec2 position, Vec2 size, float cornerRadius, Colour colour)
    {
        _layered.FlushInPlace();
        if (size.X <= 0f || size.Y <= 0f || colour.A <= 0f)
        {
            return;
        }

        var rec = new Rectangle(position.X, position.Y, size.X, size.Y);
        float roundness = Roundness(size, cornerRadius);
        if (roundness <= 0f)
        {
            RL.DrawRectangleRec(rec, ToColor(colour));
        }
        else
        {
            RL.DrawRectangleRounded(rec, roundness, CornerSegments, ToColor(colour));
        }
    }

    /// <inheritdoc/>
    public void StrokeRect(Vec2 position, Vec2 size, float cornerRadius, float thickness, Colour colour)
    {
        _layered.FlushInPlace();
        if (size.X <= 0f || size.Y <= 0f || thickness <= 0f || colour.A <= 0f)
        {
            return;
        }

        // raylib draws the line outside the rectangle it is given; inset it so the stroke sits inside.
        Vec2 insetSize = size - new Vec2(thickness * 2f);
        if (insetSize.X <= 0f || insetSize.Y <= 0f)
        {
            FillRect(position, size, cornerRadius, colour);
            return;
        }

        var rec = new Rectangle(position.X + thickness, position.Y + thickness, insetSize.X, insetSize.Y);
        RL.DrawRectangleRoundedLinesEx(rec, Roundness(insetSize, MathF.Max(0f, cornerRadius - thickness)), CornerSegments, thickness, ToColor(colour));
    }

    /// <inheritdoc/>
    public void FillCircle(Vec2 centre, float radius, Colour colour)
    {
        _layered.FlushInPlace();
        if (radius > 0f && colour.A > 0f)
        {
            RL.DrawCircleSector(centre, radius, 0f, 360f, RingSegments, ToColor(colour));
        }
    }

    /// <inheritdoc/>
    public void FillRing(Vec2 centre, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Colour colour)
    {
        _layered.FlushInPlace();
        if (outerRadius > 0f && colour.A > 0f)
        {
            RL.DrawRing(centre, innerRadius, outerRadius, startDegrees, endDegrees, RingSegments, ToColor(colour));
        }
    }

    /// <inheritdoc/>
    public void FillTriangle(Vec2 a, Vec2 b, Vec2 c, Colour colour)
    {
        _layered.FlushInPlace();
        if (colour.A > 0f)
        {
            RL.DrawTriangle(a, b, c, ToColor(colour));
        }
    }

    /// <inheritdoc/>
    public void DrawLine(Vec2 from, Vec2 to, float thickness, Colour colour)
    {
        _layered.FlushInPlace();
        if (colour.A > 0f)
        {
            RL.DrawLineEx(from, to, thickness, ToColor(colour));
        }
    }

    /// <inheritdoc/>
    public void DrawText(UiLabel label, Vec2 position, Colour colour)
    {
        if (colour.A <= 0f)
        {
            return;
        }

        byte[] utf8 = Utf8Of(label);
        float size = label.DrawnFontSize;
        Font font = _ladder?.For(size * _pixelsPerUnit) ?? _font.Font;
        _layered.Add(label, utf8, label.TextVersion, font, size, _font.Spacing(size), position, ToColor(colour), _toScreen);
    }

    private static float Roundness(Vec2 size, float radius)
    {
        float shorter = MathF.Min(size.X, size.Y);
        return shorter <= 0f ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    private static Color ToColor(Colour c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private byte[] Utf8Of(UiLabel label)
    {
        bool known = _texts.TryGetValue(label, out CachedText cached);
        if (known && cached.Version == label.TextVersion)
        {
            return cached.Bytes;
        }

        // Encoded only when the text changed, into the label's own buffer while it fits (a counter
        // ticking up keeps its length), so a changing label costs nothing once its buffer has grown.
        // The terminating zero is what raylib reads up to.
        string text = label.Text;
        int needed = Encoding.UTF8.GetByteCount(text) + 1;
        byte[] bytes = known && cached.Bytes.Length >= needed ? cached.Bytes : new byte[Math.Max(MinTextBuffer, (int)BitOperations.RoundUpToPowerOf2((uint)needed))];
        int written = Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        bytes[written] = 0;
        _texts[label] = new CachedText(label.TextVersion, bytes);
        return bytes;
    }

    private void PopTransform()
    {
        if (_pushed)
        {
            Rlgl.PopMatrix();
            _pushed = false;
        }
    }

    private readonly record struct CachedText(int Version, byte[] Bytes);
}
