/*
 * Starts a separate writer process, kills it once it has reported a chosen number of lines, and
 * then reads the settings files it left. RunWriterAndKill does the starting and killing for every
 * test; the tests then open the file through JsonSettingsStore or parse it with
 * SettingsFileFormat. The results test keeps one file across all its kills, so each run starts
 * from what the last one left, and AssertConsistent checks after each kill that the totals still
 * agree.
 */
using System.Diagnostics;
using Quorvalen.Desktop.Settings;
using Quorvalen.Engine;
using Quorvalen.Game.Menu;
using Quorvalen.Rules.Rating;
using Xunit.Abstractions;

namespace Quorvalen.Desktop.Tests;

/// <summary>Real writer processes killed (SIGKILL) at random moments leave whole files that hold whole results.</summary>
public sealed class SettingsCrashTests(ITestOutputHelper output) : IDisposable
{
    private const int ResultKills = 30;

    private readonly string dir = Directory.CreateTempSubdirectory("quorvalen-crash-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(20)]
    [InlineData(200)]
    public void KilledWriterLeavesAReadableFileWithAValueItWrote(int killAfterWrites)
    {
        var path = Path.Combine(dir, "default.json");
        // The last line read is a counter value the writer reported, so it is a lower bound for
        // what the file must hold.
        var lastReported = int.Parse(RunWriterAndKill(path, BurstWriterProgram.Burst, killAfterWrites), System.Globalization.CultureInfo.InvariantCulture);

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

    [Fact]
    public void ResultsKilledAtRandomMoments_AreEachInTheFileWholeOrNotAtAll()
    {
        var path = Path.Combine(dir, "default.json");
        // The seed fixes how many lines each run waits for; where in a write the kill lands can
        // still differ from run to run.
        var random = new RandomSource(20260304);
        var pendingLeft = 0;
        var matches = 0;
        for (var kill = 0; kill < ResultKills; kill++)
        {
            RunWriterAndKill(path, BurstWriterProgram.Results, random.Range(1, 40));

            // The backup is held to the same rules as the file and is skipped if absent; a single
            // dropped value fails the test.
            foreach (var file in new[] { path, SettingsLoader.BackupOf(path) }.Where(File.Exists))
            {
                var values = SettingsFileFormat.Parse(File.ReadAllBytes(file), (key, why) => Assert.Fail($"{file} dropped {key}: {why}"));
                AssertConsistent(values, $"after kill {kill + 1}, {Path.GetFileName(file)}");
            }

            var kept = SettingsFileFormat.Parse(File.ReadAllBytes(path), (_, _) => { });
            pendingLeft += kept.Ints.GetValueOrDefault(ProfileKeys.PendingLeave) != 0 ? 1 : 0;
            matches = kept.Ints.GetValueOrDefault(BurstWriterProgram.MatchesKey);
        }

        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        // More than one match per run on average must have survived, so the checks did not pass on
        // files that hold almost nothing.
        Assert.True(matches > ResultKills, $"only {matches} results reached the file in {ResultKills} runs");
        output.WriteLine($"{ResultKills} kills, {matches} results kept, {pendingLeft} kills left a match pending.");
    }

    [Fact]
    public async Task ALeaveChargedBeforeAKill_IsCountedAtTheNextStart_Once()
    {
        var path = Path.Combine(dir, "default.json");
        RunWriterAndKill(path, BurstWriterProgram.Pending, 1);

        var store = new JsonSettingsStore(path);
        var profile = new PlayerProfile(store);
        Assert.True(profile.HasPendingLeave);
        Assert.Equal((1000, 0), (profile.Elo, profile.Lose));

        Assert.Equal(PlayerProfile.LeftUnfinishedNotice, profile.SettlePendingLeaveFromLastRun());
        // Settling takes the leave off the rating once, 1000 - 15 = 985, and counts it as a loss.
        Assert.Equal((985, -15, 0, 1, 0), (profile.Elo, profile.ResultEloLastGame, profile.Win, profile.Lose, profile.CountRateGame));
        Assert.True(await store.Commit());

        // A second start over the committed file finds nothing pending, so the 15 points are not
        // taken again.
        var again = new PlayerProfile(new JsonSettingsStore(path));
        Assert.Null(again.SettlePendingLeaveFromLastRun());
        Assert.Equal((985, 1), (again.Elo, again.Lose));
    }

    private static void AssertConsistent(SettingsSnapshot values, string where)
    {
        int Int(string key) => values.Ints.GetValueOrDefault(key);
        var (elo, win, lose, leaves) = (Int(ProfileKeys.Elo), Int(ProfileKeys.Win), Int(ProfileKeys.Lose), Int(BurstWriterProgram.LeavesKey));
        var matches = Int(BurstWriterProgram.MatchesKey);
        // A leave is also counted as a loss, so it costs 7 + 8 = 15: with 3 won and 2 lost, one of
        // them a leave, the rating is 1000 + 30 - 14 - 8 = 1008.
        Assert.True(elo == 1000 + (10 * win) - (7 * lose) - (8 * leaves), $"{where}: rating {elo} with {win} won, {lose} lost, {leaves} left");
        Assert.True(Int(ProfileKeys.CurrentHelp) == 30 - matches, $"{where}: {Int(ProfileKeys.CurrentHelp)} helps after {matches} matches");
        // A leave settled at a later start adds a loss but no match, hence the extra term.
        Assert.True(win + lose == matches + Int(BurstWriterProgram.LastRunLeavesKey), $"{where}: {win} + {lose} results after {matches} matches");
        Assert.Contains(Int(ProfileKeys.PendingLeave), new[] { 0, Elo.LeaveChange });
    }

    // Runs the writer until it has reported <paramref name="lines"/> lines, kills it, and returns the last line.
    private static string RunWriterAndKill(string path, string mode, int lines)
    {
        var assembly = typeof(BurstWriterProgram).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        start.Environment[BurstWriterProgram.PathVariable] = path;
        start.Environment[BurstWriterProgram.ModeVariable] = mode;
        using var writer = Process.Start(start)!;
        var last = "";
        try
        {
            // Each read blocks until the writer reports a line; null means it ended by itself,
            // which fails the test rather than passing for a kill.
            for (var i = 0; i < lines; i++)
                last = writer.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the writer stopped before it was killed");
        }
        finally
        {
            // In the finally block, so a failed read leaves no writer behind; the wait makes sure
            // nothing is still writing when the caller reads the files.
            writer.Kill(entireProcessTree: true);
            writer.WaitForExit();
        }

        return last;
    }
}
