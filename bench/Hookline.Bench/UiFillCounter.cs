using System.Globalization;
using Hookline.Engine.Core;
using Hookline.Engine.Ui;

namespace Hookline.Bench;

/// <summary>
/// Where the game's UI spends its fill: the scene's canvases are laid out and painted into a painter
/// that draws nothing and adds up, per element, the screen area of every shape it is asked for (and
/// how much of that is nearly invisible), so that large panels that show little stand out.
/// </summary>
internal sealed class UiFillCounter : IUiPainter
{
    private readonly Dictionary<string, (double Area, double Faint)> _byElement = [];
    private string _element = "";
    private float _canvasScale = 1f;
    private float _areaScale = 1f;
    private double _screen;
    private int _frames;

    /// <summary>Adds the scene's UI as laid out for a screen of this size.</summary>
    public void Count(Runtime runtime, int width, int height)
    {
        UiSystem? ui = runtime.Scene.FindSystem<UiSystem>();
        if (ui is null)
        {
            return;
        }

        ui.Layout(new Vec2(width, height));
        foreach (UiElement element in ui.DrawList)
        {
            _element = $"{element.GetType().Name} {element.Object.Name}";
            _canvasScale = element.Canvas?.Scale ?? 1f;
            SetTransform(element.LocalToCanvas);
            element.Paint(this);
        }

        _screen += (double)width * height;
        _frames++;
    }

    /// <summary>The elements that painted the most, their share of the screen per frame and how much of it was under 5 % opaque.</summary>
    public void Report(string prefix, int top)
    {
        double total = 0;
        foreach ((double area, _) in _byElement.Values)
        {
            total += area;
        }

        Line($"{prefix}-painted: {total / Math.Max(1, _screen):P1} of the screen per frame over {_frames} frames");
        List<KeyValuePair<string, (double Area, double Faint)>> rows = [.. _byElement];
        rows.Sort((a, b) => b.Value.Area.CompareTo(a.Value.Area));
        for (int i = 0; i < Math.Min(top, rows.Count); i++)
        {
            (double area, double faint) = rows[i].Value;
            Line($"{prefix}-painted-by {rows[i].Key}: {area / _screen:P1}, faint {faint / _screen:P1}");
        }
    }

    public void SetTransform(in Matrix3x2 localToCanvas)
    {
        Matrix3x2 m = localToCanvas * Matrix3x2.CreateScale(_canvasScale);
        _areaScale = MathF.Abs((m.M11 * m.M22) - (m.M12 * m.M21));
    }

    public void FillRect(Vec2 position, Vec2 size, float cornerRadius, Colour colour) => Add(size.X * size.Y, colour);

    public void StrokeRect(Vec2 position, Vec2 size, float cornerRadius, float thickness, Colour colour) =>
        Add(2f * (size.X + size.Y) * thickness, colour);

    public void FillCircle(Vec2 centre, float radius, Colour colour) => Add(MathF.PI * radius * radius, colour);

    public void FillRing(Vec2 centre, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Colour colour) =>
        Add(MathF.PI * ((outerRadius * outerRadius) - (innerRadius * innerRadius)) * MathF.Abs(endDegrees - startDegrees) / 360f, colour);

    public void FillTriangle(Vec2 a, Vec2 b, Vec2 c, Colour colour) =>
        Add(MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f, colour);

    public void DrawLine(Vec2 from, Vec2 to, float thickness, Colour colour) => Add(Vec2.Distance(from, to) * thickness, colour);

    public void DrawText(UiLabel label, Vec2 position, Colour colour) => Add(label.TextSize.X * label.TextSize.Y, colour);

    private static void Line(FormattableString text) => Bench.Report.Line(text.ToString(CultureInfo.InvariantCulture));

    private void Add(float area, Colour colour)
    {
        if (colour.A <= 0f)
        {
            return;
        }

        double pixels = area * _areaScale;
        _byElement.TryGetValue(_element, out (double Area, double Faint) sum);
        _byElement[_element] = (sum.Area + pixels, sum.Faint + (colour.A < 0.05f ? pixels : 0));
    }
}
