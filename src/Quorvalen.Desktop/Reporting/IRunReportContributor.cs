using System.Text.Json;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Reporting;

/// <summary>Adds fields to the report written on exit.</summary>
public interface IRunReportContributor
{
    /// <summary>Writes this contributor's properties into the report object (already opened).</summary>
    void Write(Utf8JsonWriter writer, GameRuntime runtime, RunEnding ending);
}
