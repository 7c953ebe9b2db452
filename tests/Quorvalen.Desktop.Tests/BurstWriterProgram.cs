using System.Globalization;
using Quorvalen.Desktop.Settings;
using Quorvalen.Engine;
using Quorvalen.Game.Menu;
using Quorvalen.Rules.Rating;

namespace Quorvalen.Desktop.Tests;

/// <summary>
/// Entry point of this assembly when run as a program, for tests that kill a real writer. With
/// <see cref="PathVariable"/> set it writes settings in an endless loop and reports each step on standard output,
/// until it is killed. <see cref="ModeVariable"/> picks the loop: <see cref="Burst"/> (a counter, then a text naming
/// the same count, each step committed), <see cref="Results"/> (matches charged as pending and settled, each result
/// with the count of leaves in <see cref="LeavesKey"/>, in one update) or <see cref="Pending"/> (one match charged,
/// then nothing until the kill).
/// </summary>
public static class BurstWriterProgram
{
    public const string PathVariable = "QUORVALEN_TEST_BURST_FILE";
    public const string ModeVariable = "QUORVALEN_TEST_BURST_MODE";
    public const string Burst = "burst";
    public const string Results = "results";
    public const string Pending = "pending";

    /// <summary>Leaves counted, kept beside the record so that a file can be checked against the rating rule.</summary>
    public const string LeavesKey = "TestLeaves";

    /// <summary>Results of matches this loop played (each also takes a help).</summary>
    public const string MatchesKey = "TestMatches";

    /// <summary>Leaves a killed run left pending, counted at the next start.</summary>
    public const string LastRunLeavesKey = "TestLastRunLeaves";

    /// <summary>The line <see cref="Pending"/> writes once its match is charged and on the disk.</summary>
    public const string Charged = "charged";

    public static int Main()
    {
        if (Environment.GetEnvironmentVariable(CanvasEdgeProgram.Variable) is not null)
            return CanvasEdgeProgram.Run();
        var path = Environment.GetEnvironmentVariable(PathVariable);
        if (string.IsNullOrEmpty(path))
        {
            Console.Error.WriteLine($"Set {PathVariable} to a settings file to write to.");
            return 2;
        }

        return (Environment.GetEnvironmentVariable(ModeVariable) ?? Burst) switch
        {
            Results => RunResults(path),
            Pending => RunPending(path),
            _ => RunBurst(path),
        };
    }

    private static int RunBurst(string path)
    {
        var store = new JsonSettingsStore(path);
        for (var i = 1; ; i++)
        {
            store.SetInt("counter", i);
            store.SetString("label", "count " + i);
            // Reported only once on the disk, as a player is told only once a result is kept.
            if (!store.Commit().GetAwaiter().GetResult())
                return 1;
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }

    // As the game does: counts what a killed run left, then plays match after match, committing at each end but
    // never waiting; the writer writes without gathering, so kills land in every part of a write.
    private static int RunResults(string path)
    {
        var store = new JsonSettingsStore(path, gatherTime: TimeSpan.Zero);
        var profile = new PlayerProfile(store);
        profile.RunFirstRunSetupWithoutMenu(new RandomSource(1));
        profile.Update(p =>
        {
            if (p.SettlePendingLeaveFromLastRun() is null)
                return;
            p.Add(LeavesKey, 1);
            p.Add(LastRunLeavesKey, 1);
        });
        var random = new RandomSource(Environment.ProcessId);
        for (var i = 1; ; i++)
        {
            profile.ChargePendingLeave();
            var roll = random.Range(0, 10);
            if (roll == 0)
            {
                profile.DropPendingLeave();
            }
            else
            {
                var result = roll < 5 ? MatchResult.Win : roll < 8 ? MatchResult.Loss : MatchResult.Left;
                profile.Update(p =>
                {
                    p.SettlePendingAs(result);
                    if (result == MatchResult.Left)
                        p.Add(LeavesKey, 1);
                    p.Add(ProfileKeys.CurrentHelp, -1);
                    p.Add(MatchesKey, 1);
                });
            }

            Console.Out.WriteLine(i.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    private static int RunPending(string path)
    {
        var store = new JsonSettingsStore(path);
        var profile = new PlayerProfile(store);
        profile.RunFirstRunSetupWithoutMenu(new RandomSource(1));
        profile.ChargePendingLeave();
        if (!store.Commit().GetAwaiter().GetResult())
            return 1;
        Console.Out.WriteLine(Charged);
        Console.Out.Flush();
        // The match goes on until the kill.
        Console.In.ReadLine();
        return 0;
    }
}
