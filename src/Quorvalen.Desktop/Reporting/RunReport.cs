using System.Text.Json;
using Quorvalen.Engine;
using Quorvalen.Game.Ads;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Sound;

namespace Quorvalen.Desktop.Reporting;

/// <summary>
/// The JSON object written by --report on exit. Each contributor writes its own fields, in order;
/// <see cref="CreateDefault"/> is the one place where the program's contributors are listed.
/// </summary>
public sealed class RunReport
{
    private readonly List<IRunReportContributor> contributors = [];

    public IReadOnlyList<IRunReportContributor> Contributors => contributors;

    /// <summary>The report with every contributor the program has; <paramref name="wallSeconds"/> gives the run's wall-clock
    /// length, <paramref name="serverWaitSeconds"/> the part of it the frames waited for the room server.</summary>
    public static RunReport CreateDefault(Func<double>? wallSeconds = null, Func<double>? serverWaitSeconds = null) =>
        new RunReport().Add(new CoreReportContributor(wallSeconds, serverWaitSeconds)).Add(new RoomReportContributor()).Add(new FieldsReportContributor(new LastMatchReport().AddTo, AdReport.AddTo, MenuReport.AddTo, SoundReport.AddTo));

    public RunReport Add(IRunReportContributor contributor)
    {
        contributors.Add(contributor);
        return this;
    }

    /// <summary>The report as UTF-8 JSON.</summary>
    public byte[] Build(GameRuntime runtime, RunEnding ending)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var c in contributors)
                c.Write(w, runtime, ending);
            w.WriteEndObject();
        }

        return stream.ToArray();
    }

    /// <summary>
    /// Why a report could not be written to <paramref name="path"/>, or null when it can: checked before the run
    /// starts, by making the folder and a trial file beside the report, so a long run never ends with its report lost.
    /// </summary>
    public static string? CannotWrite(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
                return "it is a folder";
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var trial = full + ".tmp";
            using (new FileStream(trial, FileMode.Create, FileAccess.Write))
            {
            }

            File.Delete(trial);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>Writes the report to <paramref name="path"/>, making its folder; replaces the file whole.</summary>
    public void WriteTo(string path, GameRuntime runtime, RunEnding ending)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        File.WriteAllBytes(temp, Build(runtime, ending));
        File.Move(temp, full, overwrite: true);
    }
}
