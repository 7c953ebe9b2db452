/*
 * Times the settings store in three ways and prints one or two lines for each: match starts and
 * ends as the game thread pays for them, single whole-file writes, and opening generated files of
 * different sizes. The measurements run one after another, each on its own file in a temporary
 * directory that is deleted at the end, even when one of them throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Quorvalen.Desktop.Settings;
using Quorvalen.Engine;
using Quorvalen.Game.Menu;
using Quorvalen.Rules.Rating;

// What the stored profile costs the game thread, and what a hostile file costs at start.
// Usage: Quorvalen.SettingsBench [matches, default 2000] [keys of the hostile file, default 3000000]
var matches = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2_000;
// Both arguments are parsed before the directory is created, so a malformed number ends the run
// with nothing to delete.
var hostileKeys = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3_000_000;
var dir = Directory.CreateTempSubdirectory("quorvalen-settings-bench-").FullName;
try
{
    MatchEnds(Path.Combine(dir, "matches.json"), matches);
    OneFlushedWrite(Path.Combine(dir, "flushed.json"));
    Opening(Path.Combine(dir, "hostile.json"), hostileKeys, "a hostile file");
    // 70,000 keys come to 1,027,801 bytes: the entries take 7 to 15 bytes each, comma included,
    // and the surrounding braces and names 22.
    Opening(Path.Combine(dir, "many.json"), 70_000, "a file just under the size bound, many keys");
    Opening(Path.Combine(dir, "normal.json"), 16, "a profile of 16 keys");
}
finally
{
    Directory.Delete(dir, recursive: true);
}

// The game thread's part of a match: the charge at its start, the result at its end (each commits, never waits).
static void MatchEnds(string path, int matches)
{
    var store = new JsonSettingsStore(path);
    var profile = new PlayerProfile(store);
    // The fixed seed gives the setup the same random draws on each run.
    profile.RunFirstRunSetupWithoutMenu(new RandomSource(1));
    var perMatch = new double[matches];
    for (var i = 0; i < matches; i++)
    {
        var watch = Stopwatch.StartNew();
        profile.ChargePendingLeave();
        // Every third match from the first is lost: of 2,000, 667 losses and 1,333 wins. The
        // charge must come first, as this settles what it left pending.
        profile.SettlePendingAs(i % 3 == 0 ? MatchResult.Loss : MatchResult.Win);
        perMatch[i] = watch.Elapsed.TotalMicroseconds;
    }

    var watchCommit = Stopwatch.StartNew();
    // Blocks until this commit is done, so the file can be read back below.
    var kept = store.Commit().GetAwaiter().GetResult();
    var commitMs = watchCommit.Elapsed.TotalMilliseconds;
    // Sorting lets percentiles be read by index: with 2,000 matches the median is at 1000 and the
    // 99th at 1980. At least one match is needed.
    Array.Sort(perMatch);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"match start + end on the game thread: median {perMatch[matches / 2]:F1} us, 99th {perMatch[matches * 99 / 100]:F1} us, max {perMatch[^1]:F1} us ({matches} matches)"));
    // Elo is read through a second store opened on the same path, so it comes from the file and
    // not from the first store's memory.
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"last commit reached the disk after {commitMs:F1} ms off the game thread (kept: {kept}); file holds Elo {new JsonSettingsStore(path).GetInt(ProfileKeys.Elo)}"));
}

// A whole profile written, flushed and renamed: what a game thread waits for when it writes the file itself.
static void OneFlushedWrite(string path)
{
    var bytes = new byte[600];
    var times = new double[50];
    for (var i = 0; i < times.Length; i++)
    {
        var watch = Stopwatch.StartNew();
        // The same path is written 50 times, so all writes after the first replace an existing
        // file.
        AtomicFile.Write(path, bytes);
        times[i] = watch.Elapsed.TotalMicroseconds;
    }

    Array.Sort(times);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"one flushed whole-file write (the writer thread's part of a save): median {times[times.Length / 2]:F0} us, max {times[^1]:F0} us"));
}

static void Opening(string path, int keys, string what)
{
    // The block closes the writer before the length is taken and the store opens the file;
    // otherwise buffered text could be missing. The encoding writes no byte order mark.
    using (var file = new StreamWriter(path, false, new UTF8Encoding(false)))
    {
        file.Write("{\"ints\":{");
        // Entries are streamed, so the whole text is never held in memory. Two keys give
        // "k0":0,"k1":1 inside ints; zero keys leave it empty.
        for (var i = 0; i < keys; i++)
            file.Write(string.Create(CultureInfo.InvariantCulture, $"{(i == 0 ? "" : ",")}\"k{i}\":{i}"));
        file.Write("},\"texts\":{}}");
    }

    var length = new FileInfo(path).Length;
    // Collects what the writing left behind, so that it is less likely to cause a collection
    // inside the timed part. The allocation counter only grows and is not lowered by this.
    GC.Collect();
    var allocated = GC.GetTotalAllocatedBytes(precise: true);
    var watch = Stopwatch.StartNew();
    var store = new JsonSettingsStore(path);
    // Read before the second allocation count, so the cost of that precise count stays out of the
    // time.
    var ms = watch.Elapsed.TotalMilliseconds;
    var bytes = GC.GetTotalAllocatedBytes(precise: true) - allocated;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"opening {what} ({keys} keys, {length / 1e6:F1} MB): {ms:F1} ms, {bytes / 1e6:F2} MB allocated, {store.LoadOutcome}"));
}
