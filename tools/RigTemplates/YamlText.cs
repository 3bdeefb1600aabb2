using System.Globalization;
using System.Text;

namespace Hookline.Tools.RigTemplates;

/// <summary>Lines of YAML with indentation, and numbers written the same on every machine.</summary>
internal sealed class YamlText
{
    private readonly StringBuilder _text = new();

    public void Line(int indent, string text) => _text.Append(' ', indent * 2).Append(text).Append('\n');

    public override string ToString() => _text.ToString();

    public static string Num(float value) =>
        (MathF.Round(value, 4) + 0f).ToString("0.####", CultureInfo.InvariantCulture);

    public static string Vec(Vec3 v) => $"[{Num(v.X)}, {Num(v.Y)}, {Num(v.Z)}]";
}
