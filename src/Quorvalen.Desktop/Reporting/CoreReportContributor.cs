using System.Text.Json;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Reporting;

/// <summary>
/// The fields every report has: the active scene, the frames run, game time, the game's unscaled clock
/// ("realTime", stepped with the frames, so under --fast it runs as fast as they do), wall-clock seconds since
/// the first frame ("wallTime"), the part of it spent waiting for the room server's answers ("serverWaitTime"),
/// seed and ending.
/// </summary>
public sealed class CoreReportContributor(Func<double>? wallSeconds = null, Func<double>? serverWaitSeconds = null) : IRunReportContributor
{
    public void Write(Utf8JsonWriter writer, GameRuntime runtime, RunEnding ending)
    {
        writer.WriteString("scene", runtime.Scenes.Active.Name);
        writer.WriteNumber("frames", runtime.Time.FrameCount);
        writer.WriteNumber("gameTime", Math.Round(runtime.Time.Time, 6));
        writer.WriteNumber("realTime", Math.Round(runtime.Time.RealTime, 6));
        writer.WriteNumber("wallTime", Math.Round(wallSeconds?.Invoke() ?? 0, 6));
        writer.WriteNumber("serverWaitTime", Math.Round(serverWaitSeconds?.Invoke() ?? 0, 6));
        writer.WriteNumber("seed", runtime.Random.Seed);
        writer.WriteString("ending", JsonNamingPolicy.CamelCase.ConvertName(ending.ToString()));
    }
}
