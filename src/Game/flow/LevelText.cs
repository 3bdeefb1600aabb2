using System.Globalization;

namespace Hookline.Game.Flow;

/// <summary>The texts the result panels and labels show, written the same way on every device.</summary>
public static class LevelText
{
    /// <summary>"Level " followed by the number in decimal digits.</summary>
    public static string Of(int levelGui) => "Level " + levelGui.ToString(CultureInfo.InvariantCulture);

    /// <summary>A float in general form with up to seven significant digits, always with a point: 2, 1.5, 15.</summary>
    public static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
