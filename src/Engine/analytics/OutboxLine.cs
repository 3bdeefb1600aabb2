using System.Globalization;
using System.Text.Json;

namespace Hookline.Engine.Analytics;

/// <summary>
/// Writes one event as one line of JSON. Fields, in order: "id" (unique per event), "time" (local time with its offset,
/// round-trip form), "kind" ("initialised", "design", "progression" or "app"), then by kind: "path" and
/// "value" for design events; "status" and "name" for progression events; "name", "value" and
/// "parameters" for app events. A value that is absent is left out. Non-finite floats, which JSON has no
/// number for, are written as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class OutboxLine
{
    public static void Write(Utf8JsonWriter json, in OutboxEvent e)
    {
        json.WriteStartObject();

        // Time-ordered and unique: a collector drops an event it already has by this.
        json.WriteString("id", Guid.CreateVersion7(e.Time).ToString("N"));
        json.WriteString("time", e.Time.ToString("o", CultureInfo.InvariantCulture));
        switch (e.Kind)
        {
            case OutboxEventKind.Initialised:
                json.WriteString("kind", "initialised");
                break;
            case OutboxEventKind.Design:
                json.WriteString("kind", "design");
                json.WriteString("path", e.Name);
                WriteValue(json, e.Value);
                break;
            case OutboxEventKind.Progression:
                json.WriteString("kind", "progression");
                json.WriteString("status", e.Status.ToString());
                json.WriteString("name", e.Name);
                break;
            case OutboxEventKind.App:
                json.WriteString("kind", "app");
                json.WriteString("name", e.Name);
                WriteValue(json, e.Value);
                WriteParameters(json, e.Parameters);
                break;
        }

        json.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter json, float? value)
    {
        if (value is float v)
        {
            json.WritePropertyName("value");
            WriteNumber(json, v);
        }
    }

    private static void WriteParameters(Utf8JsonWriter json, KeyValuePair<string, object>[]? parameters)
    {
        if (parameters is null)
        {
            return;
        }

        json.WriteStartObject("parameters");
        foreach ((string key, object value) in parameters)
        {
            json.WritePropertyName(key);
            WriteParameterValue(json, value);
        }

        json.WriteEndObject();
    }

    private static void WriteParameterValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            case string s:
                json.WriteStringValue(s);
                break;
            case int or long or short or sbyte or byte or ushort or uint:
                json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong u:
                json.WriteNumberValue(u);
                break;
            case float f:
                WriteNumber(json, f);
                break;
            case double d:
                WriteNumber(json, d);
                break;
            case decimal m:
                json.WriteNumberValue(m);
                break;
            case IFormattable formattable:
                json.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                json.WriteStringValue(value.ToString());
                break;
        }
    }

    private static void WriteNumber(Utf8JsonWriter json, double value)
    {
        if (double.IsFinite(value))
        {
            json.WriteNumberValue(value);
        }
        else
        {
            json.WriteStringValue(double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
        }
    }

    private static void WriteNumber(Utf8JsonWriter json, float value)
    {
        if (float.IsFinite(value))
        {
            json.WriteNumberValue(value);
        }
        else
        {
            WriteNumber(json, (double)value);
        }
    }
}
