using System.Collections;
using System.Text.Json;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Reporting;

/// <summary>
/// Writes the fields the game's own report parts add (match, advertising, menu), each value as JSON, in the
/// order the parts add them.
/// </summary>
public sealed class FieldsReportContributor(params Action<IDictionary<string, object?>, GameRuntime>[] parts) : IRunReportContributor
{
    public void Write(Utf8JsonWriter writer, GameRuntime runtime, RunEnding ending)
    {
        var fields = new Dictionary<string, object?>();
        foreach (var addTo in parts)
            addTo(fields, runtime);
        foreach (var (name, value) in fields)
        {
            writer.WritePropertyName(name);
            WriteValue(writer, value);
        }
    }

    // The kinds the fields hold are written straight, as the serializer would write them: its first use of a type
    // costs tens of milliseconds, paid in the middle of a run at the first end panel.
    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string text:
                writer.WriteStringValue(text);
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case int number:
                writer.WriteNumberValue(number);
                break;
            case long number:
                writer.WriteNumberValue(number);
                break;
            case IDictionary map:
                writer.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                {
                    writer.WritePropertyName(entry.Key.ToString() ?? "");
                    WriteValue(writer, entry.Value);
                }

                writer.WriteEndObject();
                break;
            default:
                JsonSerializer.Serialize(writer, value, value.GetType());
                break;
        }
    }
}
