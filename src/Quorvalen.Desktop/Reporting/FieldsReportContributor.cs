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
            JsonSerializer.Serialize(writer, value, value?.GetType() ?? typeof(object));
        }
    }
}
