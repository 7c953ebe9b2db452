/*
 * Collects the advertising and menu fields in one dictionary, then writes each as a JSON property.
 */
using System.Text.Json;
using Quorvalen.Engine;
using Quorvalen.Game.Ads;
using Quorvalen.Game.Menu;

namespace Quorvalen.Desktop.Reporting;

/// <summary>The advertising state and, in the main menu, its four label texts.</summary>
public sealed class MenuReportContributor : IRunReportContributor
{
    public void Write(Utf8JsonWriter writer, GameRuntime runtime, RunEnding ending)
    {
        var fields = new Dictionary<string, object?>();
        AdReport.AddTo(fields, runtime);
        MenuReport.AddTo(fields, runtime);
        foreach (var (name, value) in fields)
        {
            writer.WritePropertyName(name);
            // A null value has no runtime type to pass, so object stands in and JSON null is
            // written.
            JsonSerializer.Serialize(writer, value, value?.GetType() ?? typeof(object));
        }
    }
}
