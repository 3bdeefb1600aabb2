/*
 * Turns a text into a damaged copy and a short description of the damage. Apply draws a line and
 * one of ten changes, then edits the split lines or the raw text; two of the changes go through
 * ReplaceOne, which swaps one regex match for an entry of a junk list. The choices come from the
 * Random passed in, so adding or moving a draw changes what a seed produces. The result can equal
 * the input, for instance when a line is swapped with itself.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Hookline.Reliability.Content;

/// <summary>One seeded random change to a content file's text, of the kinds a slip of the hand, a
/// bad merge or a broken generator make: lines lost, doubled, swapped or shifted, numbers turned
/// into junk, words misspelt, the file cut short, stray characters.</summary>
internal static partial class ContentMutation
{
    /// <summary>
    /// Some entries sit at the edge of number parsing: 1e400 is too large for a double, 3.4e38 just
    /// fits a float and 99999999999 overflows a 32-bit integer.
    /// </summary>
    private static readonly string[] NumberJunk = ["NaN", "1e400", "-1", "-0", "abc", "[1, 2]", "{}", "99999999999", "''", "null", "0x10", "1,5", "~", "-1e-45", "3.4e38"];
    private static readonly string[] WordJunk = ["Nope", "null", "[", "]", "{", "}", "- ", ": ", "&a", "*a", "!!int", "'", "\"", "#", "|", ">", "%", "@", "`", "objects", "children", "components", "template"];

    public static string Apply(string text, Random random, out string what)
    {
        // Even empty text splits into one empty line, so there is a line to draw.
        string[] lines = text.Split('\n');
        int line = random.Next(lines.Length);
        switch (random.Next(10))
        {
            case 0:
                what = $"line {line + 1} deleted";
                return string.Join('\n', lines.Where((_, i) => i != line));
            case 1:
                what = $"line {line + 1} doubled";
                return string.Join('\n', lines.Take(line + 1).Append(lines[line]).Concat(lines.Skip(line + 1)));
            case 2:
                int other = random.Next(lines.Length);
                what = $"lines {line + 1} and {other + 1} swapped";
                (lines[line], lines[other]) = (lines[other], lines[line]);
                return string.Join('\n', lines);
            case 3:
                what = $"line {line + 1} shifted";
                lines[line] = random.Next(2) == 0 ? "  " + lines[line] : lines[line].TrimStart();
                return string.Join('\n', lines);
            case 4:
                return ReplaceOne(text, Number(), NumberJunk, random, out what);
            case 5:
                return ReplaceOne(text, Word(), WordJunk, random, out what);
            case 6:
                int cut = random.Next(text.Length + 1);
                what = $"cut at {cut}";
                return text[..cut];
            case 7:
                int at = random.Next(text.Length + 1);
                var stray = new StringBuilder();
                for (int i = random.Next(1, 6); i > 0; i--)
                {
                    stray.Append((char)random.Next(0, 128));
                }

                what = $"stray characters at {at}";
                return text.Insert(at, stray.ToString());
            case 8:
                what = $"line {line + 1} repeated deeply nested";
                // Up to 299 brackets are opened and none closed.
                lines[line] += " " + new string('[', random.Next(1, 300));
                return string.Join('\n', lines);
            default:
                int from = random.Next(text.Length + 1);
                // Capped by what is left of the text: five characters before the end the length is
                // 0 to 5, so Remove cannot run past it.
                int length = random.Next(Math.Min(40, text.Length - from) + 1);
                what = $"{length} characters removed at {from}";
                return text.Remove(from, length);
        }
    }

    private static string ReplaceOne(string text, Regex pattern, string[] junk, Random random, out string what)
    {
        MatchCollection matches = pattern.Matches(text);
        if (matches.Count == 0)
        {
            what = "nothing to replace";
            return text;
        }

        Match match = matches[random.Next(matches.Count)];
        string replacement = junk[random.Next(junk.Length)];
        what = $"'{match.Value}' at {match.Index} became '{replacement}'";
        // Spliced by position, so other occurrences of the same value stay as they are.
        return string.Concat(text.AsSpan(0, match.Index), replacement, text.AsSpan(match.Index + match.Length));
    }

    [GeneratedRegex(@"-?\d+(\.\d+)?")]
    private static partial Regex Number();

    [GeneratedRegex(@"[A-Za-z_][A-Za-z_0-9]*")]
    private static partial Regex Word();
}
