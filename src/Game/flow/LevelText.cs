using System.Collections.Concurrent;
using System.Globalization;

namespace Hookline.Game.Flow;

/// <summary>
/// The texts the result panels, labels and reports show, written the same way on every device. Each
/// level name and payout text is built once per run of the program and then handed out again, so
/// that a level start or a win panel shown for a value seen before builds no text in its frame.
/// </summary>
public static class LevelText
{
    // Far more than a run of the program sees; past it texts are built each time rather than kept.
    private const int MaxKept = 1024;

    private static readonly ConcurrentDictionary<int, string> Levels = new();
    private static readonly ConcurrentDictionary<float, string> Multipliers = new();
    private static readonly ConcurrentDictionary<float, string> Payouts = new();

    /// <summary>"Level " followed by the number in decimal digits.</summary>
    public static string Of(int levelGui) =>
        Levels.TryGetValue(levelGui, out string? text) ? text : Kept(Levels, levelGui, "Level " + levelGui.ToString(CultureInfo.InvariantCulture));

    /// <summary>"X" followed by the multiplier as <see cref="Number"/> writes it: X1.5, X2.</summary>
    public static string Multiplier(float value) =>
        Multipliers.TryGetValue(value, out string? text) ? text : Kept(Multipliers, value, "X" + Number(value));

    /// <summary>"+" followed by the payout as <see cref="Number"/> writes it: +15.</summary>
    public static string Payout(float value) =>
        Payouts.TryGetValue(value, out string? text) ? text : Kept(Payouts, value, "+" + Number(value));

    /// <summary>A float in general form with up to seven significant digits, always with a point: 2, 1.5, 15.</summary>
    public static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    private static string Kept<TKey>(ConcurrentDictionary<TKey, string> kept, TKey key, string built)
        where TKey : notnull =>
        kept.Count < MaxKept ? kept.GetOrAdd(key, built) : built;
}
