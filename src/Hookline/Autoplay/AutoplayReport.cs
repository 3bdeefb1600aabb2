using System.Globalization;

namespace Hookline.Autoplay;

/// <summary>The lines the program prints for an autoplay session.</summary>
public static class AutoplayReport
{
    /// <summary>One attempt: <c>attempt 3: Level 3 (layout 3) won in 41.2 s, balance 212</c>.</summary>
    public static string Line(AttemptResult a) => string.Create(
        CultureInfo.InvariantCulture,
        $"attempt {a.Number}: Level {a.ShownLevel} (layout {a.Layout}) {(a.Won ? "won" : "lost")} in {a.Frames / 60f:0.0} s, balance {a.Balance}");

    /// <summary>The last line: <c>autoplay: 14 won, 0 lost</c>.</summary>
    public static string Summary(IReadOnlyList<AttemptResult> results)
    {
        int won = 0;
        foreach (AttemptResult a in results)
        {
            won += a.Won ? 1 : 0;
        }

        return string.Create(CultureInfo.InvariantCulture, $"autoplay: {won} won, {results.Count - won} lost");
    }

    /// <summary>True when all <paramref name="wanted"/> attempts were played and won.</summary>
    public static bool AllWon(IReadOnlyList<AttemptResult> results, int wanted)
    {
        if (results.Count < wanted)
        {
            return false;
        }

        foreach (AttemptResult a in results)
        {
            if (!a.Won)
            {
                return false;
            }
        }

        return true;
    }
}
