using System.Text.Json;
using Quorvalen.Engine;
using Quorvalen.Game.Match;

namespace Quorvalen.Desktop.Reporting;

/// <summary>The match and profile fields: status, start flag, covered cells of both boards, opponent, stored profile.</summary>
public sealed class MatchReportContributor : IRunReportContributor
{
    public void Write(Utf8JsonWriter writer, GameRuntime runtime, RunEnding ending)
    {
        var fields = new Dictionary<string, object?>();
        MatchReport.AddTo(fields, runtime);
        foreach (var (name, value) in fields)
        {
            writer.WritePropertyName(name);
            JsonSerializer.Serialize(writer, value, value?.GetType() ?? typeof(object));
        }
    }
}
