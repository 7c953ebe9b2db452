using System.Text.Json;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Reporting;

/// <summary>The fields every report has: the active scene, the frames run, game and real time, seed and ending.</summary>
public sealed class CoreReportContributor : IRunReportContributor
{
    public void Write(Utf8JsonWriter writer, GameRuntime runtime, RunEnding ending)
    {
        writer.WriteString("scene", runtime.Scenes.Active.Name);
        writer.WriteNumber("frames", runtime.Time.FrameCount);
        writer.WriteNumber("gameTime", Math.Round(runtime.Time.Time, 6));
        writer.WriteNumber("realTime", Math.Round(runtime.Time.RealTime, 6));
        writer.WriteNumber("seed", runtime.Random.Seed);
        writer.WriteString("ending", JsonNamingPolicy.CamelCase.ConvertName(ending.ToString()));
    }
}
