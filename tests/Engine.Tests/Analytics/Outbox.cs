/*
 * Parses each outbox line as its own JSON document and clones the root, because the element would
 * be unusable once its document is disposed; a malformed line throws.
 */
using System.Text.Json;

namespace Hookline.Engine.Tests.Analytics;

/// <summary>Reads an outbox file back as parsed lines.</summary>
internal static class Outbox
{
    public static List<JsonElement> Read(string path)
    {
        var lines = new List<JsonElement>();
        foreach (string line in File.ReadAllLines(path))
        {
            using var document = JsonDocument.Parse(line);
            lines.Add(document.RootElement.Clone());
        }

        return lines;
    }

    public static string Text(this JsonElement line, string property) => line.GetProperty(property).GetString()!;
}
