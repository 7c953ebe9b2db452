using System.Diagnostics;
using Quorvalen.Desktop.Settings;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Tests;

/// <summary>A writer killed in the middle of a burst of writes leaves a whole file holding one of its writes.</summary>
public sealed class SettingsCrashTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quorvalen-crash-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(20)]
    [InlineData(200)]
    public void KilledWriterLeavesAReadableFileWithAValueItWrote(int killAfterWrites)
    {
        var path = Path.Combine(dir, "default.json");
        var lastReported = RunWriterAndKill(path, killAfterWrites);

        var log = new EngineLog();
        var store = new JsonSettingsStore(path, log);
        var counter = store.GetInt("counter");
        Assert.False(log.Contains("corrupt"), "the file left behind could not be read");
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        // Every reported write reached the disk; the writer went on writing until the kill.
        Assert.True(counter >= lastReported, $"the file holds {counter}, older than the reported write {lastReported}");
        // The file is a snapshot: the text was written right after the counter, so it names this count or the one before.
        Assert.Contains(store.GetString("label"), new[] { "count " + counter, "count " + (counter - 1) });
    }

    private static int RunWriterAndKill(string path, int killAfterWrites)
    {
        var assembly = typeof(BurstWriterProgram).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        start.Environment[BurstWriterProgram.PathVariable] = path;
        using var writer = Process.Start(start)!;
        var last = 0;
        try
        {
            while (last < killAfterWrites)
            {
                var line = writer.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the writer stopped before it was killed");
                last = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            writer.Kill(entireProcessTree: true);
            writer.WaitForExit();
        }

        return last;
    }
}
