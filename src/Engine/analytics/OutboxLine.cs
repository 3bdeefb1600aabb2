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
    public static void Write(Utf8JsonWriter json, in OutboxEvent e, ReadOnlySpan<OutboxParameter> parameters)
    {
        json.WriteStartObject();

        // Time-ordered and unique: a collector drops an event it already has by this.
        Span<char> text = stackalloc char[40];
        Guid.CreateVersion7(e.Time).TryFormat(text, out int written, "N");
        json.WriteString("id", text[..written]);
        e.Time.TryFormat(text, out written, "o", CultureInfo.InvariantCulture);
        json.WriteString("time", text[..written]);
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
                json.WriteString("status", StatusName(e.Status));
                json.WriteString("name", e.Name);
                break;
            case OutboxEventKind.App:
                json.WriteString("kind", "app");
                json.WriteString("name", e.Name);
                WriteValue(json, e.Value);
                if (e.HasParameters)
                {
                    WriteParameters(json, parameters);
                }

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

    private static string StatusName(LevelProgress status) => status switch
    {
        LevelProgress.Started => "Started",
        LevelProgress.Completed => "Completed",
        LevelProgress.Failed => "Failed",
        _ => "Unknown",
    };

    private static void WriteParameters(Utf8JsonWriter json, ReadOnlySpan<OutboxParameter> parameters)
    {
        json.WriteStartObject("parameters");
        foreach (OutboxParameter parameter in parameters)
        {
            json.WritePropertyName(parameter.Key);
            if (parameter.IsInteger)
            {
                json.WriteNumberValue(parameter.Integer);
            }
            else
            {
                WriteParameterValue(json, parameter.Boxed);
            }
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
