/*
 * Turns an outbox file, one JSON object per line, into short strings that tests can compare
 * directly. Read picks the fields by the event's kind and keeps file order, and ValueOf takes the
 * number back out of a design text.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Hookline.Game.Tests.Support;

/// <summary>Reads an analytics outbox back as short texts, one per event: "design Session:0:Started 0",
/// "progression Started Level 1", "app LevelStart LevelID=1". The client's own start mark is left out.</summary>
public static class OutboxEvents
{
    public static List<string> Read(string path)
    {
        var events = new List<string>();
        // No file counts as no events, so a run that logged nothing gives an empty list.
        if (!File.Exists(path))
        {
            return events;
        }

        foreach (string line in File.ReadAllLines(path))
        {
            if (line.Length == 0)
            {
                continue;
            }

            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement e = doc.RootElement;
            string kind = e.GetProperty("kind").GetString()!;
            var text = new StringBuilder(kind);
            switch (kind)
            {
                case "initialised":
                    // Goes on to the next line of the file, not just out of the switch, so nothing
                    // is added.
                    continue;
                case "design":
                    text.Append(' ').Append(e.GetProperty("path").GetString());
                    // The value is optional: without it the text ends at the path, and ValueOf
                    // would have no number to parse.
                    if (e.TryGetProperty("value", out JsonElement value))
                    {
                        text.Append(' ').Append(value.GetDouble().ToString(CultureInfo.InvariantCulture));
                    }

                    break;
                case "progression":
                    text.Append(' ').Append(e.GetProperty("status").GetString()).Append(' ').Append(e.GetProperty("name").GetString());
                    break;
                case "app":
                    text.Append(' ').Append(e.GetProperty("name").GetString());
                    if (e.TryGetProperty("parameters", out JsonElement parameters))
                    {
                        foreach (JsonProperty p in parameters.EnumerateObject())
                        {
                            // Raw JSON text keeps the quotes on strings: the number 1 gives
                            // LevelID=1, the string "1" gives LevelID="1".
                            text.Append(' ').Append(p.Name).Append('=').Append(p.Value.GetRawText());
                        }
                    }

                    break;
            }

            // A kind with no case above is still listed, as its bare name.
            events.Add(text.ToString());
        }

        return events;
    }

    /// <summary>The numeric value of a design event text such as "design Session:2:Played 14.5".</summary>
    public static float ValueOf(string designEvent) =>
        float.Parse(designEvent[(designEvent.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
}
